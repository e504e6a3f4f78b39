using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// What a <see cref="ForwardController"/> turns by: its transforms, settings and recent path, in one struct so that
/// the walk over every unit's state reads one array. The path is a ring of the latest points, inline up to
/// <see cref="INLINE_POINTS"/>, in a heap array beyond.
/// </summary>
public struct TurningState : IViewState
{
    public const int INLINE_POINTS = 8;

    [InlineArray(INLINE_POINTS)]
    public struct InlinePoints
    {
        Vector3 m_first;
    }

    public ForwardController? owner;
    public Transform? movement;
    public Transform? rotation;
    public EcsEntity entity;
    public float segmentDistance;
    public float anglePerSecond;
    public int lastSegments;
    public int joinedFrame;
    InlinePoints m_inline;
    Vector3[]? m_spilled;
    int m_first;
    int m_count;

    public readonly ViewComponent? Owner => owner;

    public int JoinedFrame { readonly get => joinedFrame; set => joinedFrame = value; }

    public readonly int PointCount => m_count;

    public readonly Vector3 Point(int index)
    {
        var ring = ReadRing();
        return ring[(m_first + index) % ring.Length];
    }

    public void ClearPath()
    {
        m_first = 0;
        m_count = 0;
    }

    /// <summary>Records the path, then turns the body toward where it has been going or what its unit aims at.</summary>
    public void Step(float deltaTime)
    {
        var moving = movement;
        var turning = rotation;
        if (moving == null || turning == null || moving.IsDestroyed || turning.IsDestroyed) return;
        RecordPath(moving.Position);
        if (m_count < 2) return;

        var last = Point(m_count - 1);
        var up = GlobeMath.SafeNormalize(last);
        var direction = last - Point(0);
        if (ForwardController.AimedTargetPosition(entity) is { } aimed) direction = aimed - last;

        var forward = GlobeMath.SafeNormalize(GlobeMath.ProjectOnPlane(direction, up));
        if (forward == Vector3.Zero || up == Vector3.Zero) return;
        var goal = Rotations.LookRotation(forward, up);
        turning.Rotation = ForwardController.TurnToward(turning.Rotation, goal, anglePerSecond * Math.Max(deltaTime, ForwardController.MIN_FRAME_TIME));
    }

    /// <summary>Adds a point far enough from the last and drops the oldest beyond the last segments, one at a time.</summary>
    public void RecordPath(Vector3 p)
    {
        if (m_count > 0 && Vector3.Distance(p, Point(m_count - 1)) < segmentDistance) return;
        Add(p);
        // Only after a point was added to a non-empty path, and one point at a time, as the path always did.
        if (m_count > 1 && m_count > lastSegments) DropOldest();
    }

    void Add(Vector3 p)
    {
        var ring = Ring();
        if (m_count == ring.Length) ring = Grow();
        ring[(m_first + m_count) % ring.Length] = p;
        m_count++;
    }

    void DropOldest()
    {
        m_first = (m_first + 1) % Ring().Length;
        m_count--;
    }

    Span<Vector3> Grow()
    {
        var old = Ring();
        var bigger = new Vector3[Math.Max(INLINE_POINTS, old.Length) * 2];
        for (int i = 0; i < m_count; i++) bigger[i] = old[(m_first + i) % old.Length];
        m_spilled = bigger;
        m_first = 0;
        return bigger;
    }

    [UnscopedRef]
    Span<Vector3> Ring() => m_spilled ?? (Span<Vector3>)m_inline;

    [UnscopedRef]
    readonly ReadOnlySpan<Vector3> ReadRing() => m_spilled ?? (ReadOnlySpan<Vector3>)m_inline;
}
