using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Physics;

namespace Game.Presentation;

/// <summary>
/// Feeds the soldier's animator: the attack for every shot, and the running speed toward its target each frame
/// (in the update step, with every other enabled soldier in one walk, <see cref="RunningFeed"/>).
/// </summary>
public sealed class SoldierEffects : WalkedView<RunningState>, ISoldierEffectsView
{
    public static readonly int IsAttackingProperty = Animator.StringToHash("IsAttacking");
    public static readonly int RunningSpeedProperty = Animator.StringToHash("RunningSpeed");

    EcsEntityLink? m_ecsEntityLink;
    Animator? m_animator;
    [DoNotCopy] readonly List<Rigidbody> m_bodies = new();

    public EcsEntityLink? EcsEntityLink
    {
        get => m_ecsEntityLink;
        set { m_ecsEntityLink = value; State.link = value; }
    }

    public Animator? Animator
    {
        get => m_animator;
        set { m_animator = value; State.animator = value; }
    }

    protected override void Start()
    {
        m_ecsEntityLink ??= SceneObject.GetComponentInParent<EcsEntityLink>(includeInactive: true);
        // A unit's bodies are fixed once it exists; looking them up every frame costs in big battles.
        SceneObject.GetComponentsInChildren(m_bodies);
        BeginWalking(new RunningState { owner = this, link = m_ecsEntityLink, animator = m_animator, transform = Transform, bodies = m_bodies });
    }

    private protected override ViewWalk<RunningState> WalkOf(EngineRuntime runtime) => RunningFeed.Of(runtime);

    public void OnShotPerformed() => m_animator?.SetTrigger(IsAttackingProperty);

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
