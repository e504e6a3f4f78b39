using System.Numerics;
using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>
/// The potential targets of one shooting pass, in the filter's iteration order, with a uniform grid
/// over them. A query marks, in a bit set indexed by that order, every enemy whose centre lies within
/// a radius; walking the set bits upward visits those candidates in the filter's order, so a search
/// over them makes exactly the choices the full linear search makes whenever the radius covers its pre-test.
/// </summary>
sealed class TargetCandidates
{
    const float CELL_SIZE = 1.5f;
    const float HALF_EXTENT = 7.5f;
    const int CELLS_PER_AXIS = (int)(2 * HALF_EXTENT / CELL_SIZE);
    const int CELL_COUNT = CELLS_PER_AXIS * CELLS_PER_AXIS * CELLS_PER_AXIS;

    EcsEntity[] m_entities = new EcsEntity[64];
    Vector3[] m_positions = new Vector3[64];
    int[] m_teams = new int[64];
    int m_count;

    readonly int[] m_cellStart = new int[CELL_COUNT + 1];
    int[] m_cellItems = new int[64];
    int[] m_cellOf = new int[64];
    ulong[] m_marks = new ulong[1];

    public int Count => m_count;
    public EcsEntity Entity(int k) => m_entities[k];
    public Vector3 Position(int k) => m_positions[k];
    public int Team(int k) => m_teams[k];
    /// <summary>Bits of the last query, one per candidate in order.</summary>
    public ReadOnlySpan<ulong> Marks => m_marks.AsSpan(0, (m_count + 63) >> 6);

    /// <summary>Snapshot of the filter (candidates without a scene object are left out); builds the grid when asked.</summary>
    public void Build(EcsFilter<CHealth, CTeamId, CSceneObject>.Exclude<CInvulnerable> targets, bool withGrid)
    {
        int n = targets.GetEntitiesCount();
        if (m_entities.Length < n)
        {
            int size = Math.Max(n, m_entities.Length * 2);
            Array.Resize(ref m_entities, size);
            Array.Resize(ref m_positions, size);
            Array.Resize(ref m_teams, size);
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
            BuildGrid();
        }
    }

    void BuildGrid()
    {
        Array.Clear(m_cellStart);
        for (int k = 0; k < m_count; k++)
        {
            var p = m_positions[k];
            int cell = (Axis(p.Z) * CELLS_PER_AXIS + Axis(p.Y)) * CELLS_PER_AXIS + Axis(p.X);
            m_cellOf[k] = cell;
            m_cellStart[cell + 1]++;
        }
        for (int c = 0; c < CELL_COUNT; c++)
        {
            m_cellStart[c + 1] += m_cellStart[c];
        }
        Span<int> fill = stackalloc int[CELL_COUNT];
        m_cellStart.AsSpan(0, CELL_COUNT).CopyTo(fill);
        for (int k = 0; k < m_count; k++)
        {
            m_cellItems[fill[m_cellOf[k]]++] = k;
        }
    }

    /// <summary>Marks every candidate of another team than <paramref name="team"/> whose centre is closer to p than radius.</summary>
    public void MarkNear(Vector3 p, float radius, int team)
    {
        var marks = m_marks.AsSpan(0, (m_count + 63) >> 6);
        marks.Clear();
        if (!(radius > 0f))
        {
            return;
        }
        int x0 = Axis(p.X - radius), x1 = Axis(p.X + radius);
        int y0 = Axis(p.Y - radius), y1 = Axis(p.Y + radius);
        int z0 = Axis(p.Z - radius), z1 = Axis(p.Z + radius);
        for (int z = z0; z <= z1; z++)
        {
            for (int y = y0; y <= y1; y++)
            {
                int row = (z * CELLS_PER_AXIS + y) * CELLS_PER_AXIS;
                int from = m_cellStart[row + x0];
                int to = m_cellStart[row + x1 + 1];
                for (int j = from; j < to; j++)
                {
                    int k = m_cellItems[j];
                    if (m_teams[k] != team && Vector3.Distance(p, m_positions[k]) < radius)
                    {
                        marks[k >> 6] |= 1UL << (k & 63);
                    }
                }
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
