using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Physics;

namespace Game.Presentation;

/// <summary>What a <see cref="SoldierEffects"/> feeds its animator from, in one struct for the walk over every soldier.</summary>
public struct RunningState : IViewState
{
    public SoldierEffects? owner;
    public EcsEntityLink? link;
    public Animator? animator;
    public Transform? transform;
    public List<Rigidbody>? bodies;
    public int joinedFrame;

    public readonly ViewComponent? Owner => owner;

    public int JoinedFrame { readonly get => joinedFrame; set => joinedFrame = value; }

    /// <summary>The running speed toward the unit's target, from its bodies' velocity.</summary>
    public readonly void Feed()
    {
        if (animator == null || link == null) return;
        var entity = link.entity;
        if (!entity.IsAlive()) return;
        var target = entity.Has<CMovesTowardsEnemy>() ? entity.Get<CMovesTowardsEnemy>().eTarget : default;
        var targetPosition = SoldierEffects.PositionOf(target);
        if (targetPosition == null) return;
        var own = transform!.Position;
        var forward = SoldierEffects.RunningForward(own, targetPosition.Value);
        foreach (var body in bodies!)
        {
            animator.SetFloat(SoldierEffects.RunningSpeedProperty, Vector3.Dot(body.Velocity, forward));
        }
    }
}
