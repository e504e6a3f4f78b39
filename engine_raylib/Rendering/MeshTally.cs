using System.Globalization;
using System.Text;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// Per-mesh totals of what was drawn, by mesh name, for finding what a crowded frame spends its
/// triangles on. Off unless asked for: the look-up by name costs on every draw.
/// </summary>
public sealed class MeshTally
{
    sealed class Entry
    {
        public long Calls, Instances, Vertices, Triangles;
    }

    readonly Dictionary<string, Entry> m_entries = new();

    public void Add(string name, int calls, int instances, int vertices, int triangles)
    {
        if (!m_entries.TryGetValue(name, out var e)) m_entries[name] = e = new Entry();
        e.Calls += calls;
        e.Instances += instances;
        e.Vertices += (long)vertices * instances;
        e.Triangles += (long)triangles * instances;
    }

    public long Triangles(string name) => m_entries.TryGetValue(name, out var e) ? e.Triangles : 0;

    /// <summary>One line per mesh, most triangles first, as per-frame averages over <paramref name="frames"/>.</summary>
    public string Report(int frames)
    {
        double n = Math.Max(1, frames);
        var sb = new StringBuilder();
        sb.AppendLine("mesh                          calls  instances   vertices  triangles  (per frame)");
        foreach (var (name, e) in m_entries.OrderByDescending(p => p.Value.Triangles))
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-28} {1,6:F0} {2,10:F0} {3,10:F0} {4,10:F0}",
                name.Length > 28 ? name[..28] : name, e.Calls / n, e.Instances / n, e.Vertices / n, e.Triangles / n));
        return sb.ToString().TrimEnd();
    }
}
