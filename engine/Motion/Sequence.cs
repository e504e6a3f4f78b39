namespace Spherefront.Engine.Motion;

/// <summary>
/// A timeline of tweens, intervals and callbacks. <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> starts one together with the last appended item, intervals add waiting time and callbacks
/// fire once when the timeline passes their time. Items at the same time run in the order they were added.
/// Each nested tween takes its start value when the timeline reaches it. A sequence cannot change once it runs.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Item> m_items = new();
    float m_lastStart;
    float m_rendered = -1f;

    internal Sequence(bool unscaled) : base(0f, Ease.Linear, unscaled) { }

    public int ItemCount => m_items.Count;

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Starts <paramref name="tween"/> at the same time as the last appended or inserted item.</summary>
    public Sequence Join(Tween tween) => Insert(m_lastStart, tween);

    /// <summary>Starts <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckEditable();
        CheckTime(atTime);
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.IsNested) throw new ArgumentException("the tween already belongs to a sequence", nameof(tween));
        if (tween.IsStarted || !tween.IsActive) throw new ArgumentException("only a tween that has not begun can join a sequence", nameof(tween));
        tween.m_owner = this;
        m_items.Add(new Item { Start = atTime, Tween = tween });
        m_lastStart = atTime;
        Duration = Math.Max(Duration, atTime + tween.FullDuration);
        return this;
    }

    /// <summary>Adds waiting time at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckEditable();
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an interval must be 0 or more seconds");
        Duration += seconds;
        return this;
    }

    /// <summary>Fires <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckEditable();
        CheckTime(atTime);
        m_items.Add(new Item { Start = atTime, Callback = callback });
        Duration = Math.Max(Duration, atTime);
        return this;
    }

    void CheckEditable()
    {
        if (IsStarted || !IsActive) throw new InvalidOperationException("a sequence cannot change once it has begun or ended");
    }

    static void CheckTime(float atTime)
    {
        if (!(atTime >= 0f) || float.IsInfinity(atTime)) throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "a time in a sequence must be 0 or more seconds");
    }

    // Insert may have placed items out of order; run them by start time, keeping the order of equal times.
    protected override void OnBegin()
    {
        var sorted = m_items.OrderBy(i => i.Start).ToList();
        m_items.Clear();
        m_items.AddRange(sorted);
    }

    protected override void Render(float localTime)
    {
        float time = localTime;
        if (Ease != Ease.Linear || m_easeCurve != null)
            time = Duration > 0f ? Duration * EaseProgress(localTime / Duration) : localTime;
        if (time <= m_rendered) { RenderAt(time); m_rendered = time; return; }
        // A long step stops at every callback and every nested end on the way, so things fire in timeline order.
        while (!IsKilled)
        {
            float next = time;
            foreach (var item in m_items)
            {
                float point;
                if (item.Callback != null) { if (item.Fired) continue; point = item.Start; }
                else { if (item.Tween!.IsComplete || item.Tween.IsKilled) continue; point = item.Start + item.Tween.FullDuration; }
                if (point > m_rendered && point < next) next = point;
            }
            RenderAt(next);
            m_rendered = next;
            if (next >= time) break;
        }
    }

    void RenderAt(float time)
    {
        for (int i = 0; i < m_items.Count; i++)
        {
            if (IsKilled) return;
            var item = m_items[i];
            if (item.Callback != null)
            {
                if (item.Fired || time < item.Start) continue;
                item.Fired = true;
                m_items[i] = item;
                item.Callback();
                continue;
            }
            var tween = item.Tween!;
            if (tween.IsKilled) continue;
            if (!tween.TargetAlive) { tween.Kill(); continue; }
            if (time < item.Start && !tween.IsStarted) continue;
            // Start + length is how the end was placed, so reaching it must mean the end, whatever the rounding.
            tween.GoTo(time >= item.Start + tween.FullDuration ? tween.FullDuration : time - item.Start);
        }
    }
}
