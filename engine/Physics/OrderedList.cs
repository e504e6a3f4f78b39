namespace Spherefront.Engine.Physics;

/// <summary>
/// A list that keeps the order things were added in and removes in constant time: a removed entry leaves a
/// hole, and <see cref="Compact"/> (once a step) squeezes the holes out in one pass. A crowd loses units every frame, and
/// a plain list paid a scan of the whole crowd for each of them.
/// </summary>
internal sealed class OrderedList<T> : IReadOnlyCollection<T> where T : class
{
    T?[] m_items = new T?[16];
    readonly Dictionary<T, int> m_index = new(ReferenceEqualityComparer.Instance);
    int m_end;

    public int Count => m_index.Count;

    public void Add(T item)
    {
        if (m_end == m_items.Length) Array.Resize(ref m_items, m_items.Length * 2);
        m_index.Add(item, m_end);
        m_items[m_end++] = item;
    }

    public bool Remove(T item)
    {
        if (!m_index.Remove(item, out int at)) return false;
        m_items[at] = null;
        return true;
    }

    /// <summary>Closes the holes; entries keep their order. Not while the list is walked.</summary>
    public void Compact()
    {
        if (m_index.Count == m_end) return;
        int to = 0;
        for (int from = 0; from < m_end; from++)
        {
            var item = m_items[from];
            if (item == null) continue;
            m_items[to] = item;
            m_index[item] = to++;
        }
        Array.Clear(m_items, to, m_end - to);
        m_end = to;
    }

    /// <summary>Entries in order, holes skipped; removing entries on the way is fine, adding ones is seen at the end.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator()
    {
        foreach (var item in this) yield return item;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    public List<T> ToList()
    {
        var list = new List<T>(Count);
        foreach (var item in this) list.Add(item);
        return list;
    }

    public struct Enumerator
    {
        readonly OrderedList<T> m_list;
        int m_at;

        internal Enumerator(OrderedList<T> list)
        {
            m_list = list;
            m_at = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            while (++m_at < m_list.m_end)
            {
                var item = m_list.m_items[m_at];
                if (item == null) continue;
                Current = item;
                return true;
            }
            return false;
        }
    }
}
