using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Spherefront.Engine.Physics;

/// <summary>
/// Small centred spheres (a crowd's units) sorted into a uniform grid of cells as wide as the widest of their boxes,
/// so two boxes that overlap sit in the same or neighbouring cells. Their pairs are found here and are exactly the
/// pairs whose boxes overlap now; the broad-phase tree keeps its enlarged boxes, and in a dense crowd most of the
/// pairs it kept missed.
/// The order of the spheres persists from step to step and is mended by insertion: a crowd hardly changes cells
/// in one step, so the sort costs a pass, not a full sort.
/// </summary>
internal sealed class SphereGrid
{
    /// <summary>Spheres up to this radius join the grid; a larger one (a globe) would widen every cell.</summary>
    public const float MAX_RADIUS = 1f;

    const int AXIS_BITS = 21;
    const long AXIS_MAX = (1L << AXIS_BITS) - 2;
    const long AXIS_ORIGIN = 1L << (AXIS_BITS - 1);

    // The box is worked out from the body's data as the sphere works out its own (the tree's box of it is the
    // same bits): reading the body's data is one step into the library's packed buffer, where reading each proxy's
    // box was a cache miss per sphere.
    struct Entry
    {
        public ulong Cell;
        public long Id;
        public JHandle<RigidBodyData> Body;
        public float Radius;
        public PhysicsShape Shape;
        public JBoundingBox Box;
    }

    Entry[] m_entries = new Entry[64];
    Entry[] m_merge = new Entry[64];
    int m_count;
    readonly List<SphereProxy> m_added = [];
    readonly HashSet<long> m_removed = [];
    float m_cellSize;

    public void Add(SphereProxy proxy) => m_added.Add(proxy);

    /// <summary>The sphere with this shape id left the world; its body's data must not be read again.</summary>
    public void Remove(long id) => m_removed.Add(id);

    /// <summary>Calls <paramref name="pair"/> once for every two spheres whose boxes overlap (order within a pair:
    /// grid order), after dropping spheres no longer in the world. <paramref name="pair"/> must not add or remove shapes.</summary>
    public void ForEachOverlap<T>(ref T pair) where T : struct, IPairSink
    {
        Refresh();
        if (m_count < 2) return;
        var entries = m_entries;
        int n = m_count;
        // Cursors into the four columns ahead of the current cell (y + 1; x + 1 with y - 1, y, y + 1): each column's
        // lower bound rises with the current cell, so every cursor only moves forward.
        Span<int> cursor = stackalloc int[4];
        Span<ulong> columnStep = [1UL << AXIS_BITS, (1UL << (2 * AXIS_BITS)) - (1UL << AXIS_BITS),
            1UL << (2 * AXIS_BITS), (1UL << (2 * AXIS_BITS)) + (1UL << AXIS_BITS)];
        for (int start = 0; start < n;)
        {
            ulong key = entries[start].Cell;
            int end = start + 1;
            while (end < n && entries[end].Cell == key) end++;

            for (int i = start; i < end; i++)
            {
                for (int j = i + 1; j < end; j++) Test(ref pair, ref entries[i], ref entries[j]);
            }
            // The next cell up the same column.
            if (end < n && entries[end].Cell == key + 1)
            {
                int next = end + 1;
                while (next < n && entries[next].Cell == key + 1) next++;
                Cross(ref pair, start, end, end, next);
            }
            for (int c = 0; c < 4; c++)
            {
                ulong low = key + columnStep[c] - 1;
                ulong high = low + 2;
                int at = cursor[c];
                while (at < n && entries[at].Cell < low) at++;
                cursor[c] = at;
                int stop = at;
                while (stop < n && entries[stop].Cell <= high) stop++;
                if (stop > at) Cross(ref pair, start, end, at, stop);
            }
            start = end;
        }
    }

    void Cross<T>(ref T pair, int start, int end, int from, int to) where T : struct, IPairSink
    {
        var entries = m_entries;
        for (int i = start; i < end; i++)
        {
            for (int j = from; j < to; j++) Test(ref pair, ref entries[i], ref entries[j]);
        }
    }

    static void Test<T>(ref T pair, ref Entry a, ref Entry b) where T : struct, IPairSink
    {
        if (JBoundingBox.Disjoint(a.Box, b.Box)) return;
        pair.Overlap(a.Shape, b.Shape);
    }

    /// <summary>Drops removed spheres, takes in new ones, reads every box and puts the entries in cell order.</summary>
    void Refresh()
    {
        int kept = 0;
        var entries = m_entries;
        if (m_removed.Count > 0)
        {
            for (int i = 0; i < m_count; i++)
            {
                if (m_removed.Contains(entries[i].Id)) continue;
                entries[kept++] = entries[i];
            }
            Array.Clear(entries, kept, m_count - kept);
        }
        else
        {
            kept = m_count;
        }
        int old = kept;
        int total = kept;
        foreach (var proxy in m_added)
        {
            if (m_removed.Contains(proxy.Handle.Id)) continue;
            if (total == m_entries.Length)
            {
                Array.Resize(ref m_entries, m_entries.Length * 2);
                entries = m_entries;
            }
            entries[total++] = new Entry { Id = proxy.Handle.Id, Body = proxy.RigidBody.Handle, Radius = proxy.Radius, Shape = proxy.Handle };
        }
        m_added.Clear();
        m_removed.Clear();
        m_count = total;

        float widest = 0f;
        for (int i = 0; i < total; i++)
        {
            ref var e = ref entries[i];
            ref readonly var position = ref e.Body.Data.Position;
            float r = e.Radius;
            e.Box.Min = position + new JVector(-r);
            e.Box.Max = position + new JVector(r);
            widest = MathF.Max(widest, Widest(e.Box));
        }

        // A little over the widest box, so rounding in the division cannot split two touching boxes by two cells. The
        // boxes' sizes wobble by rounding from step to step: the cells keep their size until they are too small or far
        // too large, as a new size means a full sort.
        float needed = widest > 0f && float.IsFinite(widest) ? widest * 1.001f + 1e-6f : 1f;
        bool resized = needed > m_cellSize || needed < m_cellSize * 0.75f;
        if (resized) m_cellSize = needed * 1.0625f;
        float inverse = 1f / m_cellSize;
        for (int i = 0; i < total; i++) entries[i].Cell = CellOf(entries[i].Box, inverse);

        if (resized)
        {
            entries.AsSpan(0, total).Sort(Compare);
            return;
        }
        InsertionSort(entries, old);
        if (total > old)
        {
            entries.AsSpan(old, total - old).Sort(Compare);
            Merge(old, total);
        }
    }

    static float Widest(in JBoundingBox box)
    {
        var size = box.Max - box.Min;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    static ulong CellOf(in JBoundingBox box, float inverse)
    {
        var centre = (box.Min + box.Max) * 0.5f;
        return (Axis(centre.X * inverse) << (2 * AXIS_BITS)) | (Axis(centre.Y * inverse) << AXIS_BITS) | Axis(centre.Z * inverse);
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

    static int Compare(Entry a, Entry b)
    {
        int c = a.Cell.CompareTo(b.Cell);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }

    static bool Before(in Entry a, in Entry b) => a.Cell < b.Cell || (a.Cell == b.Cell && a.Id < b.Id);

    static void InsertionSort(Entry[] entries, int count)
    {
        for (int i = 1; i < count; i++)
        {
            if (!Before(entries[i], entries[i - 1])) continue;
            var item = entries[i];
            int j = i - 1;
            while (j >= 0 && Before(item, entries[j]))
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = item;
        }
    }

    /// <summary>Merges the sorted runs [0, middle) and [middle, end).</summary>
    void Merge(int middle, int end)
    {
        if (m_merge.Length < end) m_merge = new Entry[m_entries.Length];
        var from = m_entries;
        var to = m_merge;
        int a = 0, b = middle, k = 0;
        while (a < middle && b < end) to[k++] = Before(from[b], from[a]) ? from[b++] : from[a++];
        while (a < middle) to[k++] = from[a++];
        while (b < end) to[k++] = from[b++];
        Array.Clear(from, 0, end);
        (m_entries, m_merge) = (to, from);
    }
}

/// <summary>What a <see cref="SphereGrid"/> pass hands each overlapping pair to.</summary>
internal interface IPairSink
{
    void Overlap(PhysicsShape a, PhysicsShape b);
}
