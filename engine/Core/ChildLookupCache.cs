namespace Spherefront.Engine;

/// <summary>The cached children look-ups of one scene object, one entry per component type asked for.</summary>
internal sealed class ChildLookupCache
{
    internal abstract class EntryBase
    {
        public int Stamp;
        public bool Filled;
    }

    internal sealed class Entry<T> : EntryBase where T : class
    {
        public readonly List<T> Items = new();
    }

    // Objects are asked for one or two types, so a short array beats a dictionary.
    EntryBase[] m_entries = Array.Empty<EntryBase>();

    public Entry<T> For<T>() where T : class
    {
        var entries = m_entries;
        for (int i = 0; i < entries.Length; i++)
            if (entries[i] is Entry<T> found) return found;
        var made = new Entry<T>();
        Array.Resize(ref m_entries, entries.Length + 1);
        m_entries[^1] = made;
        return made;
    }
}
