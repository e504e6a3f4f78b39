using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// Turns a unit's body at a steady angular speed toward where it has been travelling, or toward the
/// target it aims at, keeping it upright on the globe. Runs after the ordinary updates, with every other
/// enabled controller in one walk (<see cref="BodyTurning"/>); <see cref="Step"/> turns this one alone.
/// </summary>
public sealed class ForwardController : WalkedView<TurningState>, IUnitEntityView
{
    /// <summary>A frame counts as at least this long, so slow turns still finish on fast machines.</summary>
    public const float MIN_FRAME_TIME = 0.01f;

    Transform? m_customMovement;
    Transform? m_customRotation;
    float m_segmentDistance = 0.1f;
    float m_anglePerSecond = 180f;
    int m_lastSegments = 4;
    EcsEntity m_unitEntity;

    public Transform? CustomMovement { get => m_customMovement; set => m_customMovement = value; }
    public Transform? CustomRotation { get => m_customRotation; set => m_customRotation = value; }

    public float SegmentDistance
    {
        get => m_segmentDistance;
        set { m_segmentDistance = value; State.segmentDistance = value; }
    }

    public float AnglePerSecond
    {
        get => m_anglePerSecond;
        set { m_anglePerSecond = value; State.anglePerSecond = value; }
    }

    public int LastSegments
    {
        get => m_lastSegments;
        set { m_lastSegments = value; State.lastSegments = value; }
    }

    /// <summary>The recorded path, oldest first (a copy).</summary>
    public IReadOnlyList<Vector3> LastPoints
    {
        get
        {
            ref var s = ref State;
            var points = new Vector3[s.PointCount];
            for (int i = 0; i < points.Length; i++) points[i] = s.Point(i);
            return points;
        }
    }

    public EcsEntity UnitEntity
    {
        get => m_unitEntity;
        set { m_unitEntity = value; State.entity = value; }
    }

    public void SetUnitEntity(EcsEntity unitEntity) => UnitEntity = unitEntity;

    protected override void Start()
    {
        var movement = m_customMovement ?? Transform;
        var state = new TurningState
        {
            owner = this,
            movement = movement,
            rotation = m_customRotation ?? Transform,
            entity = m_unitEntity,
            segmentDistance = m_segmentDistance,
            anglePerSecond = m_anglePerSecond,
            lastSegments = m_lastSegments,
        };
        state.RecordPath(movement.Position);
        BeginWalking(state);
    }

    private protected override ViewWalk<TurningState> WalkOf(EngineRuntime runtime) => BodyTurning.Of(runtime);

    /// <summary>Records the path and turns the body, as a frame of <paramref name="deltaTime"/> seconds does.</summary>
    public void Step(float deltaTime)
    {
        if (Begun) State.Step(deltaTime);
    }

    /// <summary>Where the entity's aimed target stands, when it aims at a living one.</summary>
    public static Vector3? AimedTargetPosition(EcsEntity entity)
    {
        if (!entity.IsAlive() || !entity.Has<CAiming>()) return null;
        return SoldierEffects.PositionOf(entity.Get<CAiming>().eTarget);
    }

    /// <summary>Rotates <paramref name="current"/> toward <paramref name="goal"/> by at most <paramref name="stepDegrees"/>.</summary>
    public static Quaternion TurnToward(Quaternion current, Quaternion goal, float stepDegrees)
    {
        float angle = AngleBetween(current, goal);
        if (angle < stepDegrees || angle <= 0f) return goal;
        return Quaternion.Normalize(Quaternion.Slerp(current, goal, stepDegrees / angle));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
