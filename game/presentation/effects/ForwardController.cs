using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// Turns a unit's body at a steady angular speed toward where it has been travelling, or toward the
/// target it aims at, keeping it upright on the globe. Runs after the ordinary updates, with every other
/// enabled controller in one walk (<see cref="BodyTurning"/>); <see cref="Step"/> turns this one alone.
/// </summary>
public sealed class ForwardController : ViewComponent, IUnitEntityView
{
    /// <summary>A frame counts as at least this long, so slow turns still finish on fast machines.</summary>
    public const float MIN_FRAME_TIME = 0.01f;

    Transform? m_customMovement;
    Transform? m_customRotation;
    float m_segmentDistance = 0.1f;
    float m_anglePerSecond = 180f;
    int m_lastSegments = 4;
    [DoNotCopy] bool m_begun;
    // Its state sits here while it is out of the walk, and in the walk's array (at m_slot) while it is in.
    [DoNotCopy] TurningState m_state;
    [DoNotCopy] internal int m_slot = -1;
    [DoNotCopy] BodyTurning? m_turning;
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

    ref TurningState State => ref m_slot >= 0 ? ref m_turning!.At(m_slot) : ref m_state;

    protected override void Start()
    {
        var movement = m_customMovement ?? Transform;
        m_state = new TurningState
        {
            owner = this,
            movement = movement,
            rotation = m_customRotation ?? Transform,
            entity = m_unitEntity,
            segmentDistance = m_segmentDistance,
            anglePerSecond = m_anglePerSecond,
            lastSegments = m_lastSegments,
        };
        m_state.RecordPath(movement.Position);
        m_begun = true;
        JoinWalk();
    }

    protected override void OnEnable()
    {
        // A controller paused behind the globe comes back with its path; before Start there is nothing to turn.
        if (m_begun) JoinWalk();
    }

    protected override void OnDisable()
    {
        if (m_slot < 0) return;
        m_state = m_turning!.Leave(m_slot);
        m_slot = -1;
    }

    void JoinWalk()
    {
        if (m_slot >= 0 || Runtime is not { } runtime) return;
        m_turning = BodyTurning.Of(runtime);
        m_slot = m_turning.Enter(m_state);
    }

    /// <summary>Records the path and turns the body, as a frame of <paramref name="deltaTime"/> seconds does.</summary>
    public void Step(float deltaTime)
    {
        if (!m_begun) return;
        State.Step(deltaTime);
    }

    internal void ReportFailure(Exception ex) =>
        (Runtime?.Logger ?? Logger.Fallback).Exception(ex, $"{nameof(ForwardController)}.LateUpdate on \"{SceneObject.Name}\"");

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
