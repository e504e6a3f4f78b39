namespace Spherefront.Engine;

/// <summary>The named scenes a runtime can load; build indices follow registration order.</summary>
public sealed class SceneBuildList
{
    readonly List<(string Name, Action<SceneBuildContext> Build)> m_scenes = new();

    public int Count => m_scenes.Count;

    /// <summary>Adds a scene and returns its build index.</summary>
    public int Register(string name, Action<SceneBuildContext> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new ArgumentException($"a scene named \"{name}\" is already registered", nameof(name));
        m_scenes.Add((name, build));
        return m_scenes.Count - 1;
    }

    /// <summary>Build index of a name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < m_scenes.Count; i++)
            if (m_scenes[i].Name == name) return i;
        return -1;
    }

    public string NameAt(int buildIndex) => m_scenes[buildIndex].Name;

    internal Action<SceneBuildContext> BuilderAt(int buildIndex) => m_scenes[buildIndex].Build;
}
