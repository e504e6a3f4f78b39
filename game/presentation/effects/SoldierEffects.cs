using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Physics;

namespace Game.Presentation;

/// <summary>Feeds the soldier's animator: the attack for every shot, and the running speed toward its target each frame.</summary>
public sealed class SoldierEffects : ViewComponent, ISoldierEffectsView
{
    public static readonly int IsAttackingProperty = Animator.StringToHash("IsAttacking");
    public static readonly int RunningSpeedProperty = Animator.StringToHash("RunningSpeed");

    EcsEntityLink? m_ecsEntityLink;
    Animator? m_animator;
    [DoNotCopy] readonly List<Rigidbody> m_bodies = new();

    public EcsEntityLink? EcsEntityLink { get => m_ecsEntityLink; set => m_ecsEntityLink = value; }
    public Animator? Animator { get => m_animator; set => m_animator = value; }

    protected override void Start()
    {
        m_ecsEntityLink ??= SceneObject.GetComponentInParent<EcsEntityLink>(includeInactive: true);
        // A unit's bodies are fixed once it exists; looking them up every frame costs in big battles.
        SceneObject.GetComponentsInChildren(m_bodies);
    }

    public void OnShotPerformed() => m_animator?.SetTrigger(IsAttackingProperty);

    protected override void Update()
    {
        if (m_animator == null || m_ecsEntityLink == null) return;
        var entity = m_ecsEntityLink.entity;
        if (!entity.IsAlive()) return;
        var target = entity.Has<CMovesTowardsEnemy>() ? entity.Get<CMovesTowardsEnemy>().eTarget : default;
        var targetPosition = PositionOf(target);
        if (targetPosition == null) return;
        var own = Transform.Position;
        var forward = RunningForward(own, targetPosition.Value);
        foreach (var body in m_bodies)
        {
            m_animator.SetFloat(RunningSpeedProperty, Vector3.Dot(body.Velocity, forward));
        }
    }

    /// <summary>The direction toward the target in the ground's plane at <paramref name="own"/>.</summary>
    public static Vector3 RunningForward(Vector3 own, Vector3 target)
    {
        var up = GlobeMath.SafeNormalize(own);
        return GlobeMath.SafeNormalize(GlobeMath.ProjectOnPlane(target - own, up));
    }

    internal static Vector3? PositionOf(Spherefront.Ecs.EcsEntity entity)
    {
        if (!entity.IsAlive() || !entity.Has<CSceneObject>()) return null;
        return entity.Get<CSceneObject>().transform?.Position;
    }
}
