using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>
/// Drives walking units along the surface toward their target base. A unit that is held up pushes
/// 45 degrees to one side of the obstacle, re-choosing the side every 3 to 5 seconds while it stays slow.
/// </summary>
public sealed class SMoveUnits : IEcsRunSystem
{
    public const float STEER_ANGLE = 45f;
    public const float STEER_RAY_LENGTH = 5f;
    /// <summary>Speed along the heading below which a unit counts as held up.</summary>
    public const float FREE_MOVE_SPEED = 0.5f;
    public const float STEER_TIME_MIN = 3f;
    public const float STEER_TIME_MAX = 5f;

    static readonly int s_steeringMask = BattleLayers.BlockingMask;

    EcsFilter<CMovesTowardsEnemy, CSceneObject>.Exclude<CFlying> m_units = null!;

    public void Run()
    {
        float dt = Time.FixedDeltaTime;
        foreach (var i in m_units)
        {
            ref var moves = ref m_units.Get1(i);
            var sceneObject = m_units.Get2(i).sceneObject;
            var entity = m_units.GetEntity(i);
            if (sceneObject == null || sceneObject.IsDestroyed || !moves.eTarget.IsAlive())
            {
                continue;
            }
            // A walking unit in the air gets no drive; a unit without gravity is always driven.
            if (entity.Has<CGravity>() && !entity.Get<CGravity>().onTheGround)
            {
                continue;
            }
            if (!TargetPosition(moves.eTarget, out var t))
            {
                continue;
            }
            var p = sceneObject.Transform.Position;
            var up = GlobeMath.SafeNormalize(p);
            var forward = CombatMath.SurfaceHeading(p, up, t);
            bool aiming = entity.Has<CAiming>();
            bool protectedNow = entity.Has<CInvulnerable>();

            foreach (var body in UnitBodies.Of(sceneObject))
            {
                float dot = Vector3.Dot(body.Velocity, forward);
                // An aiming unit stops, unless it is being pushed backwards.
                if (dot >= 0f && aiming)
                {
                    break;
                }
                var drive = forward * moves.force;
                if (dot >= FREE_MOVE_SPEED || protectedNow)
                {
                    moves.extraAngleTimer = 0f;
                }
                else
                {
                    moves.extraAngleTimer -= dt;
                    if (moves.extraAngleTimer < 0f)
                    {
                        moves.extraAngleTimer = GameRandom.Range(STEER_TIME_MIN, STEER_TIME_MAX);
                        moves.extraAngle = ChooseDirection(p, forward, up);
                    }
                    drive = CombatMath.RotateAround(drive, up, moves.extraAngle);
                }
                if (dot < moves.maxSpeed)
                {
                    body.AddForce(drive, ForceMode.Force);
                }
            }
        }
    }

    /// <summary>+45 or −45: the side with no obstacle within reach, else the side whose obstacle is farther (+45 on a tie).</summary>
    public static float ChooseDirection(Vector3 position, Vector3 forward, Vector3 up)
    {
        int mask = s_steeringMask;
        var right = CombatMath.RotateAround(forward, up, STEER_ANGLE);
        if (!Physics.Raycast(position, right, STEER_RAY_LENGTH, mask, out var hit1))
        {
            return STEER_ANGLE;
        }
        float d1 = Vector3.Distance(position, hit1.Point);
        var left = CombatMath.RotateAround(forward, up, -STEER_ANGLE);
        if (!Physics.Raycast(position, left, STEER_RAY_LENGTH, mask, out var hit2))
        {
            return -STEER_ANGLE;
        }
        float d2 = Vector3.Distance(position, hit2.Point);
        return d2 > d1 ? -STEER_ANGLE : STEER_ANGLE;
    }

    internal static bool TargetPosition(EcsEntity target, out Vector3 position)
    {
        var transform = target.Has<CSceneObject>() ? target.Get<CSceneObject>().transform : null;
        position = transform?.Position ?? Vector3.Zero;
        return transform != null;
    }
}
