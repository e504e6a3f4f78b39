using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spherefront.Ecs;

/// <summary>Entities having TInc1 and TInc2 and TInc3; nest <c>.Exclude&lt;…&gt;</c> to rule out components.</summary>
public class EcsFilter<TInc1, TInc2, TInc3> : EcsFilter
    where TInc1 : struct
    where TInc2 : struct
    where TInc3 : struct
{
    private readonly EcsPool<TInc1> m_pool1;
    // The pool's array, cached to save one indirection per access; refreshed when the pool grows.
    private TInc1[] m_items1;
    private readonly EcsPool<TInc2> m_pool2;
    private TInc2[] m_items2;
    private readonly EcsPool<TInc3> m_pool3;
    private TInc3[] m_items3;

    internal EcsFilter(EcsWorld world) : this(world, [])
    {
    }

    private protected EcsFilter(EcsWorld world, EcsPoolBase[] exclude)
        : base(world, [world.GetPoolBase<TInc1>(), world.GetPoolBase<TInc2>(), world.GetPoolBase<TInc3>()], exclude)
    {
        m_pool1 = world.GetPool<TInc1>();
        m_items1 = m_pool1.m_items;
        m_pool2 = world.GetPool<TInc2>();
        m_items2 = m_pool2.m_items;
        m_pool3 = world.GetPool<TInc3>();
        m_items3 = m_pool3.m_items;
    }

    private protected override void OnPoolGrown()
    {
        m_items1 = m_pool1.m_items;
        m_items2 = m_pool2.m_items;
        m_items3 = m_pool3.m_items;
    }

    /// <summary>The TInc1 of the member at position i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TInc1 Get1(int i)
    {
        int first = m_base1;
        return ref first >= 0 ? ref m_items1[first + i] : ref m_items1[m_slots[i * 3]];
    }

    /// <summary>The TInc2 of the member at position i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TInc2 Get2(int i)
    {
        int first = m_base2;
        return ref first >= 0 ? ref m_items2[first + i] : ref m_items2[m_slots[i * 3 + 1]];
    }

    /// <summary>The TInc3 of the member at position i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TInc3 Get3(int i)
    {
        int first = m_base3;
        return ref first >= 0 ? ref m_items3[first + i] : ref m_items3[m_slots[i * 3 + 2]];
    }

    /// <summary>
    /// The members with refs to their components: <c>foreach (var m in filter.Members()) m.Item2.X += m.Item1.X;</c>.
    /// The same iteration as a foreach over positions with <c>Get1</c>/<c>Get2</c>/<c>Get3</c>, with the same rules for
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
        public readonly ref TInc2 Item2;
        public readonly ref TInc3 Item3;

        internal Member(int index, ref TInc1 item1, ref TInc2 item2, ref TInc3 item3)
        {
            Index = index;
            Item1 = ref item1;
            Item2 = ref item2;
            Item3 = ref item3;
        }
    }

    public ref struct MemberEnumerator
    {
        private readonly EcsFilter<TInc1, TInc2, TInc3> m_filter;
        private RunCursor m_cursor;
        private int m_version;
        private ref TInc1 m_c1;
        private ref TInc2 m_c2;
        private ref TInc3 m_c3;

        internal MemberEnumerator(EcsFilter<TInc1, TInc2, TInc3> filter)
        {
            m_filter = filter;
            m_cursor = new RunCursor(filter);
            m_version = filter.m_storageVersion;
        }

        public readonly MemberEnumerator GetEnumerator() => this;

        public readonly Member Current => new(m_cursor.Index, ref m_c1, ref m_c2, ref m_c3);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            if (++m_cursor.Index < m_cursor.RunEnd && m_filter.m_storageVersion == m_version)
            {
                m_c1 = ref Unsafe.Add(ref m_c1, 1);
                m_c2 = ref Unsafe.Add(ref m_c2, 1);
                m_c3 = ref Unsafe.Add(ref m_c3, 1);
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
            ref int at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_filter.Slots), m_cursor.RunStart * 3);
            m_c1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_filter.m_items1), at + step);
            m_c2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_filter.m_items2), Unsafe.Add(ref at, 1) + step);
            m_c3 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_filter.m_items3), Unsafe.Add(ref at, 2) + step);
            m_version = m_filter.m_storageVersion;
            return true;
        }

        public readonly void Dispose() => m_filter.EndIteration();
    }

    /// <summary>
    /// Calls the visitor for every member, like a foreach with <c>Get1</c>/<c>Get2</c>/<c>Get3</c> and with the same
    /// rules for changes during iteration, but with the storage held in locals. The visitor is
    /// copied in, run, and copied back when the pass completes.
    /// </summary>
    public void Each<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IEcsVisitor<TInc1, TInc2, TInc3>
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
    private TVisitor EachRun<TVisitor>(TVisitor v, int from, int end) where TVisitor : struct, IEcsVisitor<TInc1, TInc2, TInc3>
    {
        // Membership is frozen while iterating, so the slot table cannot move under us.
        ref int first = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Slots), from * 3);
        int slot1 = first;
        int slot2 = Unsafe.Add(ref first, 1);
        int slot3 = Unsafe.Add(ref first, 2);
        int version = m_storageVersion;
        ref TInc1 c1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_items1), slot1);
        ref TInc2 c2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_items2), slot2);
        ref TInc3 c3 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_items3), slot3);
        for (int i = from; i < end; i++)
        {
            v.Visit(i, ref c1, ref c2, ref c3);
            if (m_storageVersion != version)
            {
                // The visitor added components and a pool moved.
                version = m_storageVersion;
                c1 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_items1), slot1 + (i - from));
                c2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_items2), slot2 + (i - from));
                c3 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_items3), slot3 + (i - from));
            }
            c1 = ref Unsafe.Add(ref c1, 1);
            c2 = ref Unsafe.Add(ref c2, 1);
            c3 = ref Unsafe.Add(ref c3, 1);
        }
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private TVisitor EachIndexed<TVisitor>(TVisitor v, int from, int end) where TVisitor : struct, IEcsVisitor<TInc1, TInc2, TInc3>
    {
        ref int slots = ref MemoryMarshal.GetArrayDataReference(Slots);
        int version = m_storageVersion;
        ref TInc1 items1 = ref MemoryMarshal.GetArrayDataReference(m_items1);
        ref TInc2 items2 = ref MemoryMarshal.GetArrayDataReference(m_items2);
        ref TInc3 items3 = ref MemoryMarshal.GetArrayDataReference(m_items3);
        for (int i = from; i < end; i++)
        {
            ref int at = ref Unsafe.Add(ref slots, i * 3);
            v.Visit(i, ref Unsafe.Add(ref items1, at), ref Unsafe.Add(ref items2, Unsafe.Add(ref at, 1)), ref Unsafe.Add(ref items3, Unsafe.Add(ref at, 2)));
            if (m_storageVersion != version)
            {
                version = m_storageVersion;
                items1 = ref MemoryMarshal.GetArrayDataReference(m_items1);
                items2 = ref MemoryMarshal.GetArrayDataReference(m_items2);
                items3 = ref MemoryMarshal.GetArrayDataReference(m_items3);
            }
        }
        return v;
    }

    /// <summary>Also requires the entity to lack TExc1.</summary>
    public class Exclude<TExc1> : EcsFilter<TInc1, TInc2, TInc3>
        where TExc1 : struct
    {
        internal Exclude(EcsWorld world) : base(world, [world.GetPoolBase<TExc1>()])
        {
        }
    }

    /// <summary>Also requires the entity to lack TExc1 and TExc2.</summary>
    public class Exclude<TExc1, TExc2> : EcsFilter<TInc1, TInc2, TInc3>
        where TExc1 : struct
        where TExc2 : struct
    {
        internal Exclude(EcsWorld world) : base(world, [world.GetPoolBase<TExc1>(), world.GetPoolBase<TExc2>()])
        {
        }
    }
}
