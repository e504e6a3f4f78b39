using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// Turns a unit's body at a steady angular speed toward where it has been travelling, or toward the
/// target it aims at, keeping it upright on the globe.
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
    List<Vector3> m_lastPoints = new();
    Transform? m_movement;
    Transform? m_rotation;

    public Transform? CustomMovement { get => m_customMovement; set => m_customMovement = value; }
    public Transform? CustomRotation { get => m_customRotation; set => m_customRotation = value; }
    public float SegmentDistance { get => m_segmentDistance; set => m_segmentDistance = value; }
    public float AnglePerSecond { get => m_anglePerSecond; set => m_anglePerSecond = value; }
    public int LastSegments { get => m_lastSegments; set => m_lastSegments = value; }
    public IReadOnlyList<Vector3> LastPoints => m_lastPoints;

    public EcsEntity UnitEntity { get; set; }

    public void SetUnitEntity(EcsEntity unitEntity) => UnitEntity = unitEntity;

    protected override void Start()
    {
        m_movement = m_customMovement ?? Transform;
        m_rotation = m_customRotation ?? Transform;
        m_lastPoints = new List<Vector3> { m_movement.Position };
    }

    protected override void LateUpdate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (m_movement == null || m_rotation == null || m_movement.IsDestroyed || m_rotation.IsDestroyed) return;
        RecordPath(m_movement.Position);
        if (m_lastPoints.Count < 2) return;

        var last = m_lastPoints[^1];
        var up = GlobeMath.SafeNormalize(last);
        var direction = last - m_lastPoints[0];
        if (AimedTargetPosition(UnitEntity) is { } aimed) direction = aimed - last;

        var forward = GlobeMath.SafeNormalize(GlobeMath.ProjectOnPlane(direction, up));
        if (forward == Vector3.Zero || up == Vector3.Zero) return;
        var goal = Rotations.LookRotation(forward, up);
        m_rotation.Rotation = TurnToward(m_rotation.Rotation, goal, m_anglePerSecond * Math.Max(deltaTime, MIN_FRAME_TIME));
    }

    void RecordPath(Vector3 p)
    {
        if (m_lastPoints.Count == 0)
        {
            m_lastPoints.Add(p);
            return;
        }
        if (Vector3.Distance(p, m_lastPoints[^1]) < m_segmentDistance) return;
        m_lastPoints.Add(p);
        if (m_lastPoints.Count > m_lastSegments) m_lastPoints.RemoveAt(0);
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
