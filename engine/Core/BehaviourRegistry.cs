namespace Spherefront.Engine;

/// <summary>
/// The runtime's lists of enabled components per callback. Removal only bumps a registration
/// number, so components may enable, disable or destroy others while a list is being walked.
/// Components of one run order start and run in the order they were last enabled: one switched off and on
/// goes behind the others, wherever it was before, and whether it had started yet or not.
/// </summary>
internal sealed class BehaviourRegistry
{
    readonly struct Entry(ViewComponent component)
    {
        public readonly ViewComponent Component = component;
        public readonly int Registration = component.m_registration;
        public readonly long Stamp = component.m_enableStamp;
        public bool IsValid => Component.m_registered && Component.m_registration == Registration;
    }

    readonly List<ViewComponent> m_startQueue = new();
    readonly List<ViewComponent> m_startBatch = new();
    readonly Phase m_update = new();
    readonly Phase m_fixedUpdate = new();
    readonly Phase m_lateUpdate = new();
    readonly List<Entry> m_all = new();
    List<Entry> m_deferred = new();
    List<Entry> m_deferredSpare = new();
    int m_removedSinceCompact;
    int m_walking;
    long m_enables;

    public int PendingStartCount => m_startQueue.Count;

    public void Register(ViewComponent c)
    {
        c.m_registered = true;
        c.m_registration++;
        c.m_enableStamp = ++m_enables;
        if (!c.m_started)
        {
            if (!c.m_startQueued) { c.m_startQueued = true; m_startQueue.Add(c); }
            return;
        }
        AddToPhases(c);
    }

    public void Unregister(ViewComponent c)
    {
        if (!c.m_registered) return;
        c.m_registered = false;
        m_removedSinceCompact++;
    }

    void AddToPhases(ViewComponent c)
    {
        // Inserting into a list that is being walked would shift it; join once the walk is over.
        if (m_walking > 0) { m_deferred.Add(new Entry(c)); return; }
        var e = new Entry(c);
        InsertByStamp(m_all, e);
        if (c.m_callbacks.Update) m_update.Add(e);
        if (c.m_callbacks.FixedUpdate) m_fixedUpdate.Add(e);
        if (c.m_callbacks.LateUpdate) m_lateUpdate.Add(e);
    }

    void FlushDeferred()
    {
        if (m_deferred.Count == 0) return;
        // Swap lists rather than copy: nothing is walking now, so AddToPhases cannot defer into the one being read.
        var pending = m_deferred;
        m_deferred = m_deferredSpare;
        m_deferredSpare = pending;
        // Only the latest registration of a component counts, so enabling twice during a walk adds it once.
        foreach (var e in pending)
            if (e.IsValid && e.Component.m_enabledState) AddToPhases(e.Component);
        pending.Clear();
    }

    /// <summary>Starts every queued component, including ones queued by other Starts in this same step.</summary>
    public void RunStarts()
    {
        while (m_startQueue.Count > 0)
        {
            m_startBatch.AddRange(m_startQueue);
            m_startQueue.Clear();
            SortByOrderThenEnable(m_startBatch);
            foreach (var c in m_startBatch)
            {
                c.m_startQueued = false;
                if (!c.m_enabledState || c.m_started) continue;
                c.m_started = true;
                c.Invoke(CallbackKind.Start);
                if (c.m_enabledState && c.m_registered) AddToPhases(c);
            }
            m_startBatch.Clear();
        }
    }

    (int Order, long Stamp, ViewComponent Component)[] m_sortKeys = [];
    static readonly Comparer<(int Order, long Stamp, ViewComponent Component)> s_byOrderThenStamp =
        Comparer<(int Order, long Stamp, ViewComponent Component)>.Create(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Stamp.CompareTo(b.Stamp));

    void SortByOrderThenEnable(List<ViewComponent> list)
    {
        bool sorted = true;
        for (int i = 1; i < list.Count && sorted; i++) sorted = !RunsBefore(list[i], list[i - 1]);
        if (sorted) return;
        // A spawn wave starts thousands of components at once: sort keys, not by insertion. Stamps are unique.
        // The keys' array is kept: every unit spawned starts a batch.
        int count = list.Count;
        if (m_sortKeys.Length < count) m_sortKeys = new (int, long, ViewComponent)[Math.Max(count, m_sortKeys.Length * 2)];
        var keyed = m_sortKeys;
        for (int i = 0; i < count; i++) keyed[i] = (list[i].m_callbacks.Order, list[i].m_enableStamp, list[i]);
        Array.Sort(keyed, 0, count, s_byOrderThenStamp);
        for (int i = 0; i < count; i++) list[i] = keyed[i].Component;
        Array.Clear(keyed, 0, count);
    }

    static bool RunsBefore(ViewComponent a, ViewComponent b) =>
        a.m_callbacks.Order != b.m_callbacks.Order ? a.m_callbacks.Order < b.m_callbacks.Order : a.m_enableStamp < b.m_enableStamp;

    /// <summary>
    /// Appends, or steps back past the entries enabled later: a component starting now was enabled before the ones
    /// that rejoined meanwhile, and those are few, so this stays near the end of the list.
    /// </summary>
    static void InsertByStamp(List<Entry> list, Entry e)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Stamp > e.Stamp) at--;
        if (at == list.Count) list.Add(e);
        else list.Insert(at, e);
    }

    public void RunUpdate() => Run(m_update, CallbackKind.Update);
    public void RunFixedUpdate() => Run(m_fixedUpdate, CallbackKind.FixedUpdate);
    public void RunLateUpdate() => Run(m_lateUpdate, CallbackKind.LateUpdate);

    void Run(Phase phase, CallbackKind kind)
    {
        Compact();
        // Components enabled during this walk join the next one (they are deferred, so the buckets stay put).
        m_walking++;
        try
        {
            foreach (var bucket in phase.Buckets)
            {
                var list = bucket.Entries;
                int count = list.Count;
                for (int i = 0; i < count; i++)
                {
                    var e = list[i];
                    if (e.IsValid) e.Component.Invoke(kind);
                }
            }
        }
        finally
        {
            if (--m_walking == 0) FlushDeferred();
        }
    }

    /// <summary>Every started, enabled component (for quit and pause notices).</summary>
    public List<ViewComponent> Snapshot()
    {
        Compact();
        var seen = new HashSet<ViewComponent>();
        var result = new List<ViewComponent>();
        foreach (var e in m_all)
            if (e.IsValid && seen.Add(e.Component)) result.Add(e.Component);
        foreach (var c in m_startQueue)
            if (c.m_registered && seen.Add(c)) result.Add(c);
        return result;
    }

    void Compact()
    {
        // Walks skip dead entries anyway, so sweep only once they are a sizeable share of the lists;
        // sweeping after every small batch of removals cost more than skipping the dead.
        if (m_removedSinceCompact == 0 || m_walking > 0) return;
        if (m_removedSinceCompact < 32 || m_removedSinceCompact * 4 < m_all.Count) return;
        m_removedSinceCompact = 0;
        m_update.Sweep();
        m_fixedUpdate.Sweep();
        m_lateUpdate.Sweep();
        Sweep(m_all);
    }

    /// <summary>Drops dead entries in place, keeping the order of the live ones.</summary>
    static void Sweep(List<Entry> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.IsValid) continue;
            if (kept != i) list[kept] = e;
            kept++;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>
    /// One callback's components, in buckets by run order (ascending), each in the order they were enabled: the
    /// order a sorted list gives, but joining appends to a bucket instead of shifting every entry behind it.
    /// </summary>
    sealed class Phase
    {
        public readonly List<(int Order, List<Entry> Entries)> Buckets = new();

        public void Add(Entry e)
        {
            int order = e.Component.m_callbacks.Order;
            int i = Buckets.Count;
            while (i > 0 && Buckets[i - 1].Order > order) i--;
            if (i > 0 && Buckets[i - 1].Order == order) InsertByStamp(Buckets[i - 1].Entries, e);
            else Buckets.Insert(i, (order, new List<Entry> { e }));
        }

        public void Sweep()
        {
            foreach (var bucket in Buckets) BehaviourRegistry.Sweep(bucket.Entries);
        }
    }
}
