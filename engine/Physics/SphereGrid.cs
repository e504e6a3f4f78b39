using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Spherefront.Engine.Physics;

/// <summary>
/// Small centred spheres (a crowd's units) sorted into a uniform grid of cells as wide as the widest of their boxes,
/// so two boxes that overlap sit in the same or neighbouring cells. Their pairs are found here and are exactly the
/// touching pairs whose boxes overlap now; the broad-phase tree keeps its enlarged boxes, and in a dense crowd most
/// of the pairs it kept missed.
/// The spheres stay in the order they came; a sorted array of keys (cell, then place) orders them by cell. It
/// persists from step to step and is mended by insertion: a crowd hardly changes cells in one step.
/// </summary>
internal sealed class SphereGrid
{
    /// <summary>Spheres up to this radius join the grid; a larger one (a globe) would widen every cell.</summary>
    public const float MAX_RADIUS = 1f;
    /// <summary>The first few larger centred spheres (the globe) are tested against every grid sphere here as well:
    /// the tree paired each of them with the whole crowd. More would make that a product.</summary>
    public const int MAX_LARGE = 4;

    const int AXIS_BITS = 14;
    const int INDEX_BITS = 64 - 3 * AXIS_BITS;
    const ulong INDEX_MASK = (1UL << INDEX_BITS) - 1;
    const long AXIS_MAX = (1L << AXIS_BITS) - 2;
    const long AXIS_ORIGIN = 1L << (AXIS_BITS - 1);

    // The box is worked out from the body's data as the sphere works out its own (the tree's box of it is the
    // same bits): reading the body's data is one step into the library's packed buffer, where reading each proxy's
    // box was a cache miss per sphere.
    struct Entry
    {
        public long Id;
        public JHandle<RigidBodyData> Body;
        public PhysicsShape Shape;
        public JVector Position;
        public float Radius;
    }

    Entry[] m_entries = new Entry[64];
    int m_count;
    ulong[] m_keys = new ulong[64];
    int[] m_remap = new int[64];
    readonly List<Entry> m_large = [];
    readonly List<SphereProxy> m_added = [];
    readonly HashSet<long> m_removed = [];
    float m_cellSize;

    public void Add(SphereProxy proxy) => m_added.Add(proxy);

    /// <summary>The sphere with this shape id left the world; its body's data must not be read again.</summary>
    public void Remove(long id) => m_removed.Add(id);

    /// <summary>Calls <paramref name="pair"/> once for every two spheres whose boxes overlap and that touch (order
    /// within a pair: grid order), after dropping spheres no longer in the world. <paramref name="pair"/> must not add
    /// or remove shapes.</summary>
    public void ForEachOverlap<T>(ref T pair) where T : struct, IPairSink
    {
        Refresh();
        int n = m_count;
        if (m_large.Count > 0) ForEachLarge(ref pair);
        if (n < 2) return;
        var keys = m_keys;
        // Cursors into the four columns ahead of the current cell (y + 1; x + 1 with y - 1, y, y + 1): each column's
        // lower bound rises with the current cell, so every cursor only moves forward.
        Span<int> cursor = stackalloc int[4];
        Span<ulong> columnStep = [1UL << AXIS_BITS, (1UL << (2 * AXIS_BITS)) - (1UL << AXIS_BITS),
            1UL << (2 * AXIS_BITS), (1UL << (2 * AXIS_BITS)) + (1UL << AXIS_BITS)];
        for (int start = 0; start < n;)
        {
            ulong cell = keys[start] >> INDEX_BITS;
            int end = start + 1;
            while (end < n && keys[end] >> INDEX_BITS == cell) end++;

            for (int i = start; i < end; i++)
            {
                for (int j = i + 1; j < end; j++) Test(ref pair, keys[i], keys[j]);
            }
            // The next cell up the same column.
            if (end < n && keys[end] >> INDEX_BITS == cell + 1)
            {
                int next = end + 1;
                while (next < n && keys[next] >> INDEX_BITS == cell + 1) next++;
                Cross(ref pair, start, end, end, next);
            }
            for (int c = 0; c < 4; c++)
            {
                ulong low = cell + columnStep[c] - 1;
                ulong high = low + 2;
                int at = cursor[c];
                while (at < n && keys[at] >> INDEX_BITS < low) at++;
                cursor[c] = at;
                int stop = at;
                while (stop < n && keys[stop] >> INDEX_BITS <= high) stop++;
                if (stop > at) Cross(ref pair, start, end, at, stop);
            }
            start = end;
        }
    }

    void ForEachLarge<T>(ref T pair) where T : struct, IPairSink
    {
        var large = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_large);
        for (int l = 0; l < large.Length; l++)
        {
            ref var b = ref large[l];
            b.Position = b.Body.Data.Position;
            for (int i = 0; i < m_count; i++)
            {
                ref var a = ref m_entries[i];
                if (Disjoint(a.Position, a.Radius, b.Position, b.Radius)) continue;
                if (!CollisionFilter.Touch(a.Position, a.Radius, b.Position, b.Radius, out _, out _)) continue;
                pair.Overlap(a.Shape, b.Shape);
            }
        }
    }

    void Cross<T>(ref T pair, int start, int end, int from, int to) where T : struct, IPairSink
    {
        var keys = m_keys;
        for (int i = start; i < end; i++)
        {
            for (int j = from; j < to; j++) Test(ref pair, keys[i], keys[j]);
        }
    }

    void Test<T>(ref T pair, ulong keyA, ulong keyB) where T : struct, IPairSink
    {
        ref var a = ref m_entries[(int)(keyA & INDEX_MASK)];
        ref var b = ref m_entries[(int)(keyB & INDEX_MASK)];
        // The tree's test first (boxes that only touch overlap), then the pair's own sphere test on the same numbers:
        // half the pairs of overlapping boxes are spheres apart at the corners, and saying so here spares a walk
        // through both shapes and bodies.
        if (Disjoint(a.Position, a.Radius, b.Position, b.Radius)) return;
        if (!CollisionFilter.Touch(a.Position, a.Radius, b.Position, b.Radius, out _, out _)) return;
        pair.Overlap(a.Shape, b.Shape);
    }

    /// <summary>Whether the boxes of two spheres are apart, on the box a sphere gives itself (centre plus and minus
    /// the radius in each axis).</summary>
    static bool Disjoint(in JVector a, float ra, in JVector b, float rb) =>
        a.X + ra < b.X + -rb || a.X + -ra > b.X + rb
        || a.Y + ra < b.Y + -rb || a.Y + -ra > b.Y + rb
        || a.Z + ra < b.Z + -rb || a.Z + -ra > b.Z + rb;

    /// <summary>Drops removed spheres, takes in new ones, reads every position and puts the keys in cell order.</summary>
    void Refresh()
    {
        var entries = m_entries;
        int kept = m_count;
        bool removed = m_removed.Count > 0;
        if (removed)
        {
            if (m_remap.Length < m_count) m_remap = new int[m_entries.Length];
            kept = 0;
            for (int i = 0; i < m_count; i++)
            {
                if (m_removed.Contains(entries[i].Id))
                {
                    m_remap[i] = -1;
                    continue;
                }
                m_remap[i] = kept;
                entries[kept++] = entries[i];
            }
            Array.Clear(entries, kept, m_count - kept);
        }
        int old = kept;
        int total = kept;
        if (removed)
        {
            for (int i = m_large.Count - 1; i >= 0; i--)
            {
                if (m_removed.Contains(m_large[i].Id)) m_large.RemoveAt(i);
            }
        }
        foreach (var proxy in m_added)
        {
            if (m_removed.Contains(proxy.Handle.Id)) continue;
            if (proxy.GridLarge)
            {
                m_large.Add(new Entry { Id = proxy.Handle.Id, Body = proxy.RigidBody.Handle, Radius = proxy.Radius, Shape = proxy.Handle });
                continue;
            }
            if (total == m_entries.Length)
            {
                Array.Resize(ref m_entries, m_entries.Length * 2);
                entries = m_entries;
            }
            entries[total++] = new Entry { Id = proxy.Handle.Id, Body = proxy.RigidBody.Handle, Radius = proxy.Radius, Shape = proxy.Handle };
        }
        if (total > (int)INDEX_MASK) throw new InvalidOperationException($"The sphere grid holds at most {INDEX_MASK} spheres");
        m_added.Clear();
        m_removed.Clear();

        float widest = 0f;
        for (int i = 0; i < total; i++)
        {
            ref var e = ref entries[i];
            e.Position = e.Body.Data.Position;
            widest = MathF.Max(widest, e.Radius);
        }
        widest *= 2f;

        // A little over the widest box, so rounding in the division cannot split two touching boxes by two cells. The
        // cells keep their size until they are too small or far too large, as a new size means a full sort.
        float needed = widest > 0f && float.IsFinite(widest) ? widest * 1.001f + 1e-6f : 1f;
        bool resized = needed > m_cellSize || needed < m_cellSize * 0.75f;
        if (resized) m_cellSize = needed * 1.0625f;
        float inverse = 1f / m_cellSize;

        if (m_keys.Length < total) Array.Resize(ref m_keys, m_entries.Length);
        var keys = m_keys;
        if (resized)
        {
            for (int i = 0; i < total; i++) keys[i] = Key(entries[i], i, inverse);
            m_count = total;
            Array.Sort(keys, 0, total);
            return;
        }
        // The old keys keep their places (renumbered past the removed ones, whose keys go), with their cells anew.
        int k = 0;
        for (int i = 0; i < m_count; i++)
        {
            int index = (int)(keys[i] & INDEX_MASK);
            if (removed)
            {
                index = m_remap[index];
                if (index < 0) continue;
            }
            keys[k++] = Key(entries[index], index, inverse);
        }
        for (int i = old; i < total; i++) keys[k++] = Key(entries[i], i, inverse);
        m_count = total;
        if (!InsertionSort(keys, total, 8L * total + 64)) Array.Sort(keys, 0, total);
    }

    static ulong Key(in Entry e, int index, float inverse)
    {
        // The box's centre is the sphere's; no box is wider than a cell, as the cells follow the widest.
        var p = e.Position;
        ulong cell = (Axis(p.X * inverse) << (2 * AXIS_BITS)) | (Axis(p.Y * inverse) << AXIS_BITS) | Axis(p.Z * inverse);
        return (cell << INDEX_BITS) | (uint)index;
    }

    /// <summary>Cell index on one axis, clamped one short of both ends so that the cells on either side exist.
    /// Clamping keeps neighbours neighbours; NaN lands at the origin.</summary>
    static ulong Axis(float scaled)
    {
        double cell = Math.Floor(scaled) + AXIS_ORIGIN;
        if (!(cell >= 1)) cell = double.IsNaN(cell) ? AXIS_ORIGIN : 1;
        else if (cell > AXIS_MAX) cell = AXIS_MAX;
        return (ulong)cell;
    }

    /// <summary>Sorts by insertion while that stays cheap; false (half done) once it has moved more than
    /// <paramref name="budget"/> keys, for a full sort to finish.</summary>
    static bool InsertionSort(ulong[] keys, int count, long budget)
    {
        for (int i = 1; i < count; i++)
        {
            ulong item = keys[i];
            if (item >= keys[i - 1]) continue;
            int j = i - 1;
            while (j >= 0 && item < keys[j])
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = item;
            budget -= i - 1 - j;
            if (budget < 0) return false;
        }
        return true;
    }
}

/// <summary>What a <see cref="SphereGrid"/> pass hands each touching pair to.</summary>
internal interface IPairSink
{
    void Overlap(PhysicsShape a, PhysicsShape b);
}
