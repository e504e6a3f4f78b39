using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>
/// Steers flying units toward a point at a fixed height above the globe, half a unit ahead in the
/// direction of their target; an aiming flyer brakes and hovers.
/// </summary>
public sealed class SFlying : IEcsRunSystem
{
    /// <summary>Distance from the globe centre that flyers keep.</summary>
    public const float FLYING_HEIGHT = 6.1f;
    const float LOOK_AHEAD = 0.5f;

    EcsFilter<CMovesTowardsEnemy, CSceneObject, CFlying> m_units = null!;

    public void Run()
    {
        foreach (var i in m_units)
        {
            ref var moves = ref m_units.Get1(i);
            var sceneObject = m_units.Get2(i).sceneObject;
            var entity = m_units.GetEntity(i);
            if (sceneObject == null || sceneObject.IsDestroyed || !moves.eTarget.IsAlive())
            {
                continue;
            }
            var desired = Vector3.Zero;
            if (!entity.Has<CAiming>())
            {
                if (!SMoveUnits.TargetPosition(moves.eTarget, out var t))
                {
                    continue;
                }
                var p = sceneObject.Transform.Position;
                var up = GlobeMath.SafeNormalize(p);
                var dir = CombatMath.SurfaceHeading(p, up, t);
                var ahead = p + LOOK_AHEAD * dir;
                var goal = GlobeMath.SafeNormalize(ahead) * FLYING_HEIGHT;
                desired = GlobeMath.SafeNormalize(goal - p) * moves.maxSpeed;
            }
            foreach (var body in UnitBodies.Of(sceneObject))
            {
                body.AddForce(moves.force * GlobeMath.SafeNormalize(desired - body.Velocity), ForceMode.Force);
            }
        }
    }
}
