namespace Spherefront.Engine;

/// <summary>
/// The runtime's lists of enabled components per callback. Removal only bumps a registration
/// number, so components may enable, disable or destroy others while a list is being walked.
/// </summary>
internal sealed class BehaviourRegistry
{
    readonly struct Entry(ViewComponent component, int registration)
    {
        public readonly ViewComponent Component = component;
        public readonly int Registration = registration;
        public bool IsValid => Component.m_registered && Component.m_registration == Registration;
    }

    readonly List<ViewComponent> m_startQueue = new();
    readonly List<ViewComponent> m_startBatch = new();
    readonly List<Entry> m_update = new();
    readonly List<Entry> m_fixedUpdate = new();
    readonly List<Entry> m_lateUpdate = new();
    readonly List<Entry> m_all = new();
    List<Entry> m_deferred = new();
    List<Entry> m_deferredSpare = new();
    int m_removedSinceCompact;
    int m_walking;

    public int PendingStartCount => m_startQueue.Count;

    public void Register(ViewComponent c)
    {
        c.m_registered = true;
        c.m_registration++;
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
        if (m_walking > 0) { m_deferred.Add(new Entry(c, c.m_registration)); return; }
        var e = new Entry(c, c.m_registration);
        m_all.Add(e);
        if (c.m_callbacks.Update) InsertByOrder(m_update, e);
        if (c.m_callbacks.FixedUpdate) InsertByOrder(m_fixedUpdate, e);
        if (c.m_callbacks.LateUpdate) InsertByOrder(m_lateUpdate, e);
    }

    static void InsertByOrder(List<Entry> list, Entry e)
    {
        int order = e.Component.m_callbacks.Order;
        int i = list.Count;
        while (i > 0 && list[i - 1].Component.m_callbacks.Order > order) i--;
        list.Insert(i, e);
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
            SortStableByOrder(m_startBatch);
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

    static void SortStableByOrder(List<ViewComponent> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].m_callbacks.Order > c.m_callbacks.Order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    public void RunUpdate() => Run(m_update, CallbackKind.Update);
    public void RunFixedUpdate() => Run(m_fixedUpdate, CallbackKind.FixedUpdate);
    public void RunLateUpdate() => Run(m_lateUpdate, CallbackKind.LateUpdate);

    void Run(List<Entry> list, CallbackKind kind)
    {
        Compact();
        // Components enabled during this walk join the next one.
        int count = list.Count;
        m_walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var e = list[i];
                if (e.IsValid) e.Component.Invoke(kind);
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
        Sweep(m_update);
        Sweep(m_fixedUpdate);
        Sweep(m_lateUpdate);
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
}
