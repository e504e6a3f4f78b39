using System.Numerics;
using Spherefront.Ecs;

namespace Game;

/// <summary>
/// The last clear line of sight of each shooter: its two ends, how far the line kept from every obstacle, and the
/// obstacles' stamp then. While the obstacles are unchanged and neither end has moved as far as that margin, every
/// point of the new line lies within the margin of the old one, so it is clear too and needs no ray.
/// </summary>
sealed class SightMemory
{
    EcsEntity[] m_shooters = new EcsEntity[64];
    EcsEntity[] m_targets = new EcsEntity[64];
    Vector3[] m_from = new Vector3[64];
    Vector3[] m_to = new Vector3[64];
    float[] m_clearance = new float[64];
    long[] m_stamps = new long[64];

    /// <summary>True when the line from <paramref name="from"/> to <paramref name="to"/> is known clear.</summary>
    public bool IsClear(EcsEntity shooter, EcsEntity target, Vector3 from, Vector3 to, long stamp)
    {
        int i = shooter.Index;
        if (i >= m_shooters.Length || m_stamps[i] != stamp || !m_shooters[i].Equals(shooter) || !m_targets[i].Equals(target))
        {
            return false;
        }
        float margin = m_clearance[i];
        return Vector3.DistanceSquared(from, m_from[i]) < margin * margin && Vector3.DistanceSquared(to, m_to[i]) < margin * margin;
    }

    /// <summary>Keeps a line found clear by <paramref name="clearance"/> (positive).</summary>
    public void Remember(EcsEntity shooter, EcsEntity target, Vector3 from, Vector3 to, float clearance, long stamp)
    {
        int i = shooter.Index;
        if (i >= m_shooters.Length)
        {
            int size = Math.Max(i + 1, m_shooters.Length * 2);
            Array.Resize(ref m_shooters, size);
            Array.Resize(ref m_targets, size);
            Array.Resize(ref m_from, size);
            Array.Resize(ref m_to, size);
            Array.Resize(ref m_clearance, size);
            Array.Resize(ref m_stamps, size);
        }
        m_shooters[i] = shooter;
        m_targets[i] = target;
        m_from[i] = from;
        m_to[i] = to;
        m_clearance[i] = clearance;
        m_stamps[i] = stamp;
    }
}
