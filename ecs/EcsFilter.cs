using System.Runtime.CompilerServices;

namespace Spherefront.Ecs;

/// <summary>
/// Live set of the entities that have every included component and none of the excluded ones.
/// One instance per filter type per world; get it by injection or from <see cref="EcsWorld.GetFilter(Type)"/>.
/// </summary>
/// <remarks>
/// Changes during iteration. While a filter is being iterated (a foreach over it is in
/// progress, nested ones included), its membership is frozen: entities that come to match
/// (new components, new entities) are added, and entities that stop matching (removed
/// components, destroyed entities) are removed, only when the outermost iteration of this
/// filter ends. So an iteration visits exactly the entities that were members when it began,
/// each once, including ones that stopped matching or died on the way (check
/// <see cref="EcsEntity.IsAlive"/> or <see cref="EcsEntity.Has{T}"/> when that matters).
/// Writes through <c>ref</c> are immediate. For an entity that lost a component during the
/// iteration, <c>GetN(i)</c> still reads its old value (the slot is not reused until every
/// iteration in the world has ended); a component added during the iteration, or re-added
/// after a removal, is read through <see cref="EcsEntity.Get{T}"/>, which always sees the
/// current state. Filters not being iterated update at once. <c>Each</c> on the typed filters
/// is an iteration too and follows the same rules; its refs stay valid for the member being
/// visited until a component of the same type is added anywhere (which may move the pool), and
/// the next member is reached through the moved storage.
/// </remarks>
public abstract class EcsFilter
{
    private protected readonly EcsWorld m_world;
    internal readonly EcsPoolBase[] m_includePools;
    internal readonly EcsPoolBase[] m_excludePools;

    private EcsEntity[] m_entities;
    private int m_count;
    // Entity index to position + 1 in m_entities; 0 when not a member.
    private int[] m_positions;

    // Slots of the included components, interleaved per member position (position * include
    // count + component), so GetN(i) is two array reads from one place.
    private protected int[] m_slots;
    private readonly int m_stride;

    // Bumped whenever an included pool reallocates, so loops holding its array can refetch it.
    private protected int m_storageVersion;

    // While every member's slot is its position plus a fixed first slot in each included pool (the usual case
    // when entities got their components in the same order), those first slots; -1 otherwise. GetN then skips
    // the slot table, and a single field read tells which way to go.
    private protected int m_base1;
    private protected int m_base2;
    private protected int m_base3;
    private protected int m_base4;

    // Positions where a run starts: a stretch of members whose slots go up by one in every
    // included pool, so it can be walked like plain arrays. Appends extend it; removals invalidate it.
    private int[] m_runStarts = new int[16];
    private int m_runCount;
    private bool m_runsValid = true;

    private int m_iterating;
    private int[] m_pending = new int[16];
    private int m_pendingCount;

    private protected EcsFilter(EcsWorld world, EcsPoolBase[] include, EcsPoolBase[] exclude)
    {
        m_world = world;
        m_includePools = include;
        m_excludePools = exclude;
        int capacity = world.Config.FilterCapacity;
        m_entities = new EcsEntity[capacity];
        m_positions = new int[world.EntityCapacity];
        m_stride = include.Length;
        m_slots = new int[capacity * m_stride];
    }

    public EcsWorld World => m_world;

    public int GetEntitiesCount() => m_count;

    public bool IsEmpty() => m_count == 0;

    /// <summary>The member at position i (from iteration); may be dead if it died during the iteration.</summary>
    public EcsEntity GetEntity(int i) => m_entities[i];

    /// <summary>Positions 0..count-1 of the members; see the class remarks for changes during iteration.</summary>
    public Enumerator GetEnumerator()
    {
        BeginIteration();
        return new Enumerator(this, m_count);
    }

    private protected int Count => m_count;

    private protected int[] Slots => m_slots;

    /// <summary>
    /// Run starts of the current members (rebuilt if removals invalidated them), or null when runs
    /// are too short to beat indexed access. Stable while this filter is iterated.
    /// </summary>
    private protected int[]? GetRuns(out int runCount)
    {
        if (!m_runsValid)
        {
            RebuildRuns();
        }
        runCount = m_runCount;
        // Below an average run of four members the per-run setup costs more than it saves.
        return m_runCount * 4 <= m_count ? m_runStarts : null;
    }

    private void RebuildRuns()
    {
        m_runCount = 0;
        for (int pos = 0; pos < m_count; pos++)
        {
            if (!ContinuesRun(pos))
            {
                AppendRun(pos);
            }
        }
        m_runsValid = true;
        if (m_count == 0 || (m_runCount == 1 && m_runStarts[0] == 0))
        {
            SetDense();
        }
    }

    private bool ContinuesRun(int pos)
    {
        if (pos == 0)
        {
            return false;
        }
        int at = pos * m_stride;
        for (int k = 0; k < m_stride; k++)
        {
            if (m_slots[at + k] != m_slots[at - m_stride + k] + 1)
            {
                return false;
            }
        }
        return true;
    }

    private void AppendRun(int pos)
    {
        if (m_runCount == m_runStarts.Length)
        {
            Array.Resize(ref m_runStarts, m_runStarts.Length * 2);
        }
        m_runStarts[m_runCount++] = pos;
    }

    /// <summary>
    /// Where a typed member iteration stands: its position and the run it is in. A run's members are walked by
    /// bumping refs; only a run's first member (every member when runs are short) reads the slot table.
    /// </summary>
    private protected struct RunCursor
    {
        private readonly int[]? m_runs;
        private readonly int m_runCount;
        private int m_run;
        public readonly int Count;
        public int Index;
        public int RunStart;
        public int RunEnd;

        public RunCursor(EcsFilter filter)
        {
            m_runs = filter.GetRuns(out m_runCount);
            Count = filter.m_count;
            m_run = -1;
            Index = -1;
            RunStart = 0;
            RunEnd = 0;
        }

        /// <summary>False past the last member; otherwise steps into the next run if <see cref="Index"/> has left the current one.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Locate()
        {
            if (Index >= Count)
            {
                Index = Count;
                return false;
            }
            if (Index >= RunEnd)
            {
                EnterNextRun();
            }
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void EnterNextRun()
        {
            RunStart = Index;
            if (m_runs is null)
            {
                RunEnd = Index + 1;
                return;
            }
            m_run++;
            RunEnd = m_run + 1 < m_runCount ? m_runs[m_run + 1] : Count;
        }
    }

    public struct Enumerator : IDisposable
    {
        private readonly EcsFilter m_filter;
        private readonly int m_count;
        private int m_index;

        internal Enumerator(EcsFilter filter, int count)
        {
            m_filter = filter;
            m_count = count;
            m_index = -1;
        }

        public readonly int Current => m_index;

        public bool MoveNext() => ++m_index < m_count;

        public void Dispose() => m_filter.EndIteration();
    }

    private protected void BeginIteration()
    {
        m_iterating++;
        m_world.BeginIteration();
    }

    private protected void EndIteration()
    {
        if (--m_iterating == 0 && m_pendingCount > 0)
        {
            ApplyPending();
        }
        m_world.EndIteration();
    }

    private void ApplyPending()
    {
        // Re-evaluate each touched entity against the current state; remove-then-add also
        // refreshes slot caches of components that were removed and added again.
        for (int i = 0; i < m_pendingCount; i++)
        {
            int index = m_pending[i];
            if (Contains(index))
            {
                RemoveEntity(index);
            }
            if (m_world.IsIndexAlive(index) && Matches(index))
            {
                AddEntity(index);
            }
        }
        m_pendingCount = 0;
    }

    /// <summary>Called when the storage of an included component was reallocated.</summary>
    internal void PoolGrown()
    {
        m_storageVersion++;
        OnPoolGrown();
    }

    private protected abstract void OnPoolGrown();

    internal void Validate()
    {
        var seen = new HashSet<Type>();
        foreach (var pool in m_includePools)
        {
            if (!seen.Add(pool.m_componentType))
            {
                throw new InvalidOperationException($"{GetType()} names {pool.m_componentType.Name} twice.");
            }
        }
        foreach (var pool in m_excludePools)
        {
            if (!seen.Add(pool.m_componentType))
            {
                throw new InvalidOperationException($"{GetType()} names {pool.m_componentType.Name} twice.");
            }
        }
    }

    internal bool Matches(int index)
    {
        foreach (var pool in m_includePools)
        {
            if (!pool.Has(index))
            {
                return false;
            }
        }
        foreach (var pool in m_excludePools)
        {
            if (pool.Has(index))
            {
                return false;
            }
        }
        return true;
    }

    private bool Contains(int index) => (uint)index < (uint)m_positions.Length && m_positions[index] != 0;

    internal void OnIncludeAdded(int index)
    {
        if (m_iterating > 0)
        {
            Defer(index);
        }
        else if (Matches(index))
        {
            AddEntity(index);
        }
    }

    internal void OnIncludeRemoving(int index)
    {
        if (m_iterating > 0)
        {
            Defer(index);
        }
        else if (Contains(index))
        {
            RemoveEntity(index);
        }
    }

    internal void OnExcludeAdded(int index) => OnIncludeRemoving(index);

    internal void OnExcludeRemoved(int index) => OnIncludeAdded(index);

    private void Defer(int index)
    {
        if (m_pendingCount == m_pending.Length)
        {
            Array.Resize(ref m_pending, m_pending.Length * 2);
        }
        m_pending[m_pendingCount++] = index;
    }

    internal void AddEntity(int index)
    {
        int pos = m_count++;
        if (pos == m_entities.Length)
        {
            int size = m_entities.Length * 2;
            Array.Resize(ref m_entities, size);
            Array.Resize(ref m_slots, size * m_stride);
        }
        if (index >= m_positions.Length)
        {
            Array.Resize(ref m_positions, Math.Max(index + 1, m_positions.Length * 2));
        }
        m_entities[pos] = m_world.EntityAt(index);
        m_positions[index] = pos + 1;
        var inc = m_includePools;
        int at = pos * m_stride;
        for (int k = 0; k < inc.Length; k++)
        {
            m_slots[at + k] = inc[k].SlotOf(index);
        }
        if (m_runsValid && !ContinuesRun(pos))
        {
            AppendRun(pos);
        }
        if (pos == 0)
        {
            SetDense();
        }
        else if (m_base1 >= 0 && !ContinuesRun(pos))
        {
            ClearDense();
        }
    }

    private void ClearDense()
    {
        m_base1 = m_base2 = m_base3 = m_base4 = -1;
    }

    private void SetDense()
    {
        m_base1 = m_stride > 0 ? m_slots[0] : 0;
        m_base2 = m_stride > 1 ? m_slots[1] : 0;
        m_base3 = m_stride > 2 ? m_slots[2] : 0;
        m_base4 = m_stride > 3 ? m_slots[3] : 0;
    }

    private void RemoveEntity(int index)
    {
        int pos = m_positions[index] - 1;
        m_positions[index] = 0;
        m_runsValid = false;
        int last = --m_count;
        if (pos != last)
        {
            // Dropping the last member keeps the rest in step; moving one into the gap does not.
            ClearDense();
            var moved = m_entities[last];
            m_entities[pos] = moved;
            m_positions[moved.Index] = pos + 1;
            Array.Copy(m_slots, last * m_stride, m_slots, pos * m_stride, m_stride);
        }
        m_entities[last] = default;
    }
}
