using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spherefront.Ecs;

/// <summary>Entities having TInc1; nest <c>.Exclude&lt;…&gt;</c> to rule out components.</summary>
public class EcsFilter<TInc1> : EcsFilter
    where TInc1 : struct
{
    private readonly EcsPool<TInc1> m_pool1;
    // The pool's array, cached to save one indirection per access; refreshed when the pool grows.
    private TInc1[] m_items1;

    internal EcsFilter(EcsWorld world) : this(world, [])
    {
    }

    private protected EcsFilter(EcsWorld world, EcsPoolBase[] exclude)
        : base(world, [world.GetPoolBase<TInc1>()], exclude)
    {
        m_pool1 = world.GetPool<TInc1>();
        m_items1 = m_pool1.m_items;
    }

    private protected override void OnPoolGrown()
    {
        m_items1 = m_pool1.m_items;
    }

    /// <summary>The TInc1 of the member at position i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TInc1 Get1(int i)
    {
        int first = m_base1;
        return ref first >= 0 ? ref m_items1[first + i] : ref m_items1[m_slots[i]];
    }

    /// <summary>
    /// The members with refs to their components: <c>foreach (var m in filter.Members()) m.Item1.X += 1;</c>.
    /// The same iteration as a foreach over positions with <c>Get1</c>, with the same rules for
    /// changes during it, but the storage is held in the enumerator rather than read from the filter per access.
    /// </summary>
    public MemberEnumerator Members()
    {
        BeginIteration();
        return new MemberEnumerator(this);
    }

    /// <summary>A member's position and refs to its components, valid until the enumerator moves on.</summary>
    public readonly ref struct Member
    {
        public readonly int Index;
        public readonly ref TInc1 Item1;

        internal Member(int index, ref TInc1 item1)
        {
            Index = index;
            Item1 = ref item1;
        }
    }

    public ref struct MemberEnumerator
    {
        private readonly EcsFilter<TInc1> m_filter;
        private RunCursor m_cursor;
        private int m_version;
        private ref TInc1 m_c1;

        internal MemberEnumerator(EcsFilter<TInc1> filter)
        {
            m_filter = filter;
            m_cursor = new RunCursor(filter);
            m_version = filter.m_storageVersion;
        }

        public readonly MemberEnumerator GetEnumerator() => this;

        public readonly Member Current => new(m_cursor.Index, ref m_c1);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            if (++m_cursor.Index < m_cursor.RunEnd && m_filter.m_storageVersion == m_version)
            {
                m_c1 = ref Unsafe.Add(ref m_c1, 1);
                return true;
            }
            return Seek();
        }

        // A new run, or a pool that moved under the current one: point the refs at the member from its run's first slots.
        // Inlined like the rest, so the enumerator stays in registers: a call taking it by ref would pin it in memory
        // and every write through a member's ref would then reload its fields.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Seek()
        {
            if (!m_cursor.Locate())
            {
                return false;
            }
            int step = m_cursor.Index - m_cursor.RunStart;
            ref int at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_filter.Slots), m_cursor.RunStart);
            m_c1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_filter.m_items1), at + step);
            m_version = m_filter.m_storageVersion;
            return true;
        }

        public readonly void Dispose() => m_filter.EndIteration();
    }

    /// <summary>
    /// Calls the visitor for every member, like a foreach with <c>Get1</c> and with the same
    /// rules for changes during iteration, but with the storage held in locals. The visitor is
    /// copied in, run, and copied back when the pass completes.
    /// </summary>
    public void Each<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IEcsVisitor<TInc1>
    {
        BeginIteration();
        try
        {
            var v = visitor;
            int[]? runs = GetRuns(out int runCount);
            if (runs is null)
            {
                v = EachIndexed(v, 0, Count);
            }
            else
            {
                int count = Count;
                for (int r = 0; r < runCount; r++)
                {
                    v = EachRun(v, runs[r], r + 1 < runCount ? runs[r + 1] : count);
                }
            }
            visitor = v;
        }
        finally
        {
            EndIteration();
        }
    }

    // Members from..end-1 whose slots go up by one in every pool: walked in place. The visitor
    // goes by value so the JIT can keep its fields in registers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private TVisitor EachRun<TVisitor>(TVisitor v, int from, int end) where TVisitor : struct, IEcsVisitor<TInc1>
    {
        // Membership is frozen while iterating, so the slot table cannot move under us.
        ref int first = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Slots), from);
        int slot1 = first;
        int version = m_storageVersion;
        ref TInc1 c1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_items1), slot1);
        for (int i = from; i < end; i++)
        {
            v.Visit(i, ref c1);
            if (m_storageVersion != version)
            {
                // The visitor added components and a pool moved.
                version = m_storageVersion;
                c1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_items1), slot1 + (i - from));
            }
            c1 = ref Unsafe.Add(ref c1, 1);
        }
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private TVisitor EachIndexed<TVisitor>(TVisitor v, int from, int end) where TVisitor : struct, IEcsVisitor<TInc1>
    {
        ref int slots = ref MemoryMarshal.GetArrayDataReference(Slots);
        int version = m_storageVersion;
        ref TInc1 items1 = ref MemoryMarshal.GetArrayDataReference(m_items1);
        for (int i = from; i < end; i++)
        {
            v.Visit(i, ref Unsafe.Add(ref items1, Unsafe.Add(ref slots, i)));
            if (m_storageVersion != version)
            {
                version = m_storageVersion;
                items1 = ref MemoryMarshal.GetArrayDataReference(m_items1);
            }
        }
        return v;
    }

    /// <summary>Also requires the entity to lack TExc1.</summary>
    public class Exclude<TExc1> : EcsFilter<TInc1>
        where TExc1 : struct
    {
        internal Exclude(EcsWorld world) : base(world, [world.GetPoolBase<TExc1>()])
        {
        }
    }

    /// <summary>Also requires the entity to lack TExc1 and TExc2.</summary>
    public class Exclude<TExc1, TExc2> : EcsFilter<TInc1>
        where TExc1 : struct
        where TExc2 : struct
    {
        internal Exclude(EcsWorld world) : base(world, [world.GetPoolBase<TExc1>(), world.GetPoolBase<TExc2>()])
        {
        }
    }
}
