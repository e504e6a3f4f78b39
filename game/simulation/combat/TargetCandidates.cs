using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>
/// The potential targets of one shooting pass, in the filter's iteration order, with their shooting colliders
/// and how far those reach from the centre: units in a uniform grid per team, the few wide ones (buildings,
/// bases) in a list of their own, so that their reach does not widen every query. <see cref="Collect"/> lists
/// the enemies that can be within a surface distance; <see cref="MarkNear"/> marks the enemies whose centres lie
/// within a radius in a bit set indexed by candidate order, so that walking the set bits upward visits them in
/// the filter's order, as the linear search does.
/// </summary>
sealed class TargetCandidates
{
    const float CELL_SIZE = 1f;
    const float HALF_EXTENT = 7.5f;
    const int CELLS_PER_AXIS = (int)(2 * HALF_EXTENT / CELL_SIZE);
    const int CELL_COUNT = CELLS_PER_AXIS * CELLS_PER_AXIS * CELLS_PER_AXIS;
    // Candidates reaching further than this from their centre go to the wide list.
    const float NARROW_REACH = 0.5f;
    // Widens every centre test a little so rounding can never leave out a candidate the exact tests keep.
    const float SLACK = 0.001f;

    EcsEntity[] m_entities = new EcsEntity[64];
    Vector3[] m_positions = new Vector3[64];
    int[] m_teams = new int[64];
    Collider?[] m_colliders = new Collider?[64];
    float[] m_radii = new float[64];
    float[] m_reaches = new float[64];
    int m_count;

    // Teams in order of first appearance, each with its own stretch of cells.
    int[] m_teamIds = new int[4];
    int m_teamCount;
    float m_narrowReach;
    int[] m_wide = new int[16];
    int m_wideCount;
    int[] m_cellStart = new int[4 * CELL_COUNT + 1];
    int[] m_cellItems = new int[64];
    int[] m_cellOf = new int[64];
    int[] m_fill = new int[4 * CELL_COUNT];
    ulong[] m_marks = new ulong[1];

    public int Count => m_count;
    public EcsEntity Entity(int k) => m_entities[k];
    public Vector3 Position(int k) => m_positions[k];
    public int Team(int k) => m_teams[k];
    public Collider? Collider(int k) => m_colliders[k];
    /// <summary>The configured radius of a sphere collider (what the surface distance subtracts), or NaN for another shape.</summary>
    public float Radius(int k) => m_radii[k];
    /// <summary>Bits of the last <see cref="MarkNear"/>, one per candidate in order.</summary>
    public ReadOnlySpan<ulong> Marks => m_marks.AsSpan(0, (m_count + 63) >> 6);

    /// <summary>
    /// Snapshot of the filter (candidates without a scene object are left out). With the grid, each candidate's
    /// shooting collider is looked up once through <paramref name="findCollider"/> and its reach measured.
    /// </summary>
    public void Build(EcsFilter<CHealth, CTeamId, CSceneObject>.Exclude<CInvulnerable> targets, bool withGrid,
        Func<EcsEntity, Collider?> findCollider)
    {
        int n = targets.GetEntitiesCount();
        if (m_entities.Length < n)
        {
            int size = Math.Max(n, m_entities.Length * 2);
            Array.Resize(ref m_entities, size);
            Array.Resize(ref m_positions, size);
            Array.Resize(ref m_teams, size);
            Array.Resize(ref m_colliders, size);
            Array.Resize(ref m_radii, size);
            Array.Resize(ref m_reaches, size);
            Array.Resize(ref m_cellItems, size);
            Array.Resize(ref m_cellOf, size);
        }
        m_count = 0;
        foreach (var i in targets)
        {
            var transform = targets.Get3(i).transform;
            if (transform == null)
            {
                continue;
            }
            int k = m_count++;
            m_entities[k] = targets.GetEntity(i);
            m_positions[k] = transform.Position;
            m_teams[k] = targets.Get2(i).teamId;
        }
        int words = (m_count + 63) >> 6;
        if (m_marks.Length < words)
        {
            m_marks = new ulong[Math.Max(words, m_marks.Length * 2)];
        }
        if (withGrid)
        {
            for (int k = 0; k < m_count; k++)
            {
                var collider = findCollider(m_entities[k]);
                m_colliders[k] = collider;
                m_radii[k] = collider is SphereCollider sphere ? sphere.Radius : float.NaN;
                m_reaches[k] = Reach(collider, m_positions[k]);
            }
            BuildGrid();
        }
    }

    /// <summary>
    /// How far from <paramref name="centre"/> the surface distance can place the collider's surface: its sphere
    /// radius as configured, or for another shape a bound on any point of it (a ray toward the centre ends on it).
    /// </summary>
    public static float Reach(Collider? collider, Vector3 centre)
    {
        switch (collider)
        {
            case null:
                return 0f;
            case SphereCollider sphere:
                return sphere.Radius;
            case BoxCollider box:
                var t = box.Transform;
                float halfDiagonal = 0.5f * (box.Size * Vector3.Abs(t.LossyScale)).Length();
                float reach = Vector3.Distance(t.TransformPoint(box.Center), centre) + halfDiagonal;
                // Rounding in the ray's hit point must never take it past the bound.
                return reach * 1.001f + 1e-3f;
            default:
                return float.PositiveInfinity;
        }
    }

    void BuildGrid()
    {
        m_teamCount = 0;
        m_narrowReach = 0f;
        m_wideCount = 0;
        for (int k = 0; k < m_count; k++)
        {
            int t = TeamIndex(m_teams[k]);
            float reach = m_reaches[k];
            // Outside the grid a cell would not say where a candidate is, and the ring search relies on that.
            if (!(reach <= NARROW_REACH) || !InGrid(m_positions[k]))
            {
                if (m_wideCount == m_wide.Length)
                {
                    Array.Resize(ref m_wide, m_wideCount * 2);
                }
                m_wide[m_wideCount++] = k;
                m_cellOf[k] = -1;
                continue;
            }
            m_narrowReach = MathF.Max(m_narrowReach, reach);
            var p = m_positions[k];
            m_cellOf[k] = t * CELL_COUNT + (Axis(p.Z) * CELLS_PER_AXIS + Axis(p.Y)) * CELLS_PER_AXIS + Axis(p.X);
        }
        int cells = m_teamCount * CELL_COUNT;
        if (m_cellStart.Length < cells + 1)
        {
            m_cellStart = new int[cells + 1];
        }
        Array.Clear(m_cellStart, 0, cells + 1);
        for (int k = 0; k < m_count; k++)
        {
            if (m_cellOf[k] >= 0)
            {
                m_cellStart[m_cellOf[k] + 1]++;
            }
        }
        for (int c = 0; c < cells; c++)
        {
            m_cellStart[c + 1] += m_cellStart[c];
        }
        if (m_fill.Length < cells)
        {
            m_fill = new int[cells];
        }
        Array.Copy(m_cellStart, m_fill, cells);
        // In candidate order, so every cell lists its members in the filter's order.
        for (int k = 0; k < m_count; k++)
        {
            if (m_cellOf[k] >= 0)
            {
                m_cellItems[m_fill[m_cellOf[k]]++] = k;
            }
        }
    }

    int TeamIndex(int team)
    {
        for (int t = 0; t < m_teamCount; t++)
        {
            if (m_teamIds[t] == team)
            {
                return t;
            }
        }
        if (m_teamCount == m_teamIds.Length)
        {
            Array.Resize(ref m_teamIds, m_teamCount * 2);
        }
        m_teamIds[m_teamCount] = team;
        return m_teamCount++;
    }

    /// <summary>
    /// Every candidate of another team than <paramref name="team"/> whose surface can lie closer to p than
    /// <paramref name="distance"/> plus <paramref name="ownReach"/>: its centre within that plus its own reach.
    /// </summary>
    public int Collect(Vector3 p, float distance, float ownReach, int team, ref int[] found)
    {
        int n = 0;
        float near = distance + ownReach + SLACK;
        if (!(near > 0f))
        {
            return 0;
        }
        for (int w = 0; w < m_wideCount; w++)
        {
            int k = m_wide[w];
            float limit = near + m_reaches[k];
            if (m_teams[k] != team && Vector3.DistanceSquared(p, m_positions[k]) < limit * limit)
            {
                Add(ref found, ref n, k);
            }
        }
        float radius = near + m_narrowReach;
        int x0 = Axis(p.X - radius), x1 = Axis(p.X + radius);
        int y0 = Axis(p.Y - radius), y1 = Axis(p.Y + radius);
        int z0 = Axis(p.Z - radius), z1 = Axis(p.Z + radius);
        for (int t = 0; t < m_teamCount; t++)
        {
            if (m_teamIds[t] == team)
            {
                continue;
            }
            int grid = t * CELL_COUNT;
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    int row = grid + (z * CELLS_PER_AXIS + y) * CELLS_PER_AXIS;
                    int to = m_cellStart[row + x1 + 1];
                    for (int j = m_cellStart[row + x0]; j < to; j++)
                    {
                        int k = m_cellItems[j];
                        float limit = near + m_reaches[k];
                        if (Vector3.DistanceSquared(p, m_positions[k]) < limit * limit)
                        {
                            Add(ref found, ref n, k);
                        }
                    }
                }
            }
        }
        return n;
    }

    /// <summary>The wide candidates of another team than <paramref name="team"/> whose surface can lie closer to p than
    /// <paramref name="distance"/> plus <paramref name="ownReach"/>; they are few, and looked at before any ring.</summary>
    public int CollectWide(Vector3 p, float distance, float ownReach, int team, ref int[] found)
    {
        int n = 0;
        float near = distance + ownReach + SLACK;
        for (int w = 0; w < m_wideCount; w++)
        {
            int k = m_wide[w];
            float limit = near + m_reaches[k];
            if (m_teams[k] != team && Vector3.DistanceSquared(p, m_positions[k]) < limit * limit)
            {
                Add(ref found, ref n, k);
            }
        }
        return n;
    }

    /// <summary>
    /// The gridded candidates of another team in the cells at Chebyshev distance <paramref name="ring"/> from p's
    /// cell whose surface can lie closer to p than <paramref name="distance"/> plus <paramref name="ownReach"/>,
    /// appended after the first <paramref name="n"/> entries. Rings 0, 1, 2... cover every cell once.
    /// </summary>
    public int CollectRing(Vector3 p, int ring, float distance, float ownReach, int team, ref int[] found, int n)
    {
        float near = distance + ownReach + SLACK;
        int cx = Axis(p.X), cy = Axis(p.Y), cz = Axis(p.Z);
        int z0 = Math.Max(cz - ring, 0), z1 = Math.Min(cz + ring, CELLS_PER_AXIS - 1);
        int y0 = Math.Max(cy - ring, 0), y1 = Math.Min(cy + ring, CELLS_PER_AXIS - 1);
        int x0 = Math.Max(cx - ring, 0), x1 = Math.Min(cx + ring, CELLS_PER_AXIS - 1);
        for (int t = 0; t < m_teamCount; t++)
        {
            if (m_teamIds[t] == team)
            {
                continue;
            }
            int grid = t * CELL_COUNT;
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    int row = grid + (z * CELLS_PER_AXIS + y) * CELLS_PER_AXIS;
                    if (Math.Abs(z - cz) == ring || Math.Abs(y - cy) == ring)
                    {
                        n = CollectCells(p, near, row + x0, row + x1, ref found, n);
                    }
                    else
                    {
                        // Inside the shell's faces only the two end cells of the row are on the ring.
                        if (cx - ring >= 0)
                        {
                            n = CollectCells(p, near, row + cx - ring, row + cx - ring, ref found, n);
                        }
                        if (ring > 0 && cx + ring < CELLS_PER_AXIS)
                        {
                            n = CollectCells(p, near, row + cx + ring, row + cx + ring, ref found, n);
                        }
                    }
                }
            }
        }
        return n;
    }

    int CollectCells(Vector3 p, float near, int firstCell, int lastCell, ref int[] found, int n)
    {
        int to = m_cellStart[lastCell + 1];
        for (int j = m_cellStart[firstCell]; j < to; j++)
        {
            int k = m_cellItems[j];
            float limit = near + m_reaches[k];
            if (Vector3.DistanceSquared(p, m_positions[k]) < limit * limit)
            {
                Add(ref found, ref n, k);
            }
        }
        return n;
    }

    /// <summary>
    /// How close to p a gridded candidate outside rings 0 to <paramref name="ring"/> can be: the distance from p to
    /// the faces of that block of cells (where the grid ends, nothing lies beyond). Infinite once the block covers it all.
    /// </summary>
    public float RingMargin(Vector3 p, int ring)
    {
        float margin = float.PositiveInfinity;
        margin = MathF.Min(margin, AxisMargin(p.X, ring));
        margin = MathF.Min(margin, AxisMargin(p.Y, ring));
        return MathF.Min(margin, AxisMargin(p.Z, ring));
    }

    static float AxisMargin(float v, int ring)
    {
        int c = Axis(v);
        float margin = float.PositiveInfinity;
        if (c - ring > 0)
        {
            margin = v - ((c - ring) * CELL_SIZE - HALF_EXTENT);
        }
        if (c + ring < CELLS_PER_AXIS - 1)
        {
            margin = MathF.Min(margin, (c + ring + 1) * CELL_SIZE - HALF_EXTENT - v);
        }
        return margin;
    }

    /// <summary>The widest reach among gridded candidates.</summary>
    public float NarrowReach => m_narrowReach;

    /// <summary>Whether p lies inside the grid's cells, where its cell says where it is.</summary>
    public static bool InGrid(Vector3 p) =>
        MathF.Abs(p.X) < HALF_EXTENT && MathF.Abs(p.Y) < HALF_EXTENT && MathF.Abs(p.Z) < HALF_EXTENT;

    /// <summary>Rings needed to cover every cell from p's.</summary>
    public static int RingCount => CELLS_PER_AXIS;

    static void Add(ref int[] found, ref int n, int k)
    {
        if (n == found.Length)
        {
            Array.Resize(ref found, n * 2);
        }
        found[n++] = k;
    }

    /// <summary>Marks every candidate of another team than <paramref name="team"/> whose centre is closer to p than radius.</summary>
    public void MarkNear(Vector3 p, float radius, int team)
    {
        var marks = m_marks.AsSpan(0, (m_count + 63) >> 6);
        marks.Clear();
        // The walk this serves is the rare fallback: a plain pass over all candidates is enough.
        for (int k = 0; k < m_count; k++)
        {
            if (m_teams[k] != team && Vector3.Distance(p, m_positions[k]) < radius)
            {
                marks[k >> 6] |= 1UL << (k & 63);
            }
        }
    }

    // Positions beyond the grid fall into its border cells; clamping is monotonic, so a query still reaches them.
    static int Axis(float v)
    {
        float cell = (v + HALF_EXTENT) / CELL_SIZE;
        if (!(cell > 0f))
        {
            return 0;
        }
        return cell >= CELLS_PER_AXIS ? CELLS_PER_AXIS - 1 : (int)cell;
    }
}
