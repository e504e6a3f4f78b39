namespace Spherefront.Engine.Physics;

/// <summary>
/// Names of the 32 object layers, shared by every world. A few are built in; others are defined on first use
/// and keep their index for the life of the process, so masks built from names stay valid.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ui = 5;
    public const int Obstacle = 8;
    public const int Building = 9;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;
    /// <summary>What a ray cast hits when no mask is given: all but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    const int FirstFree = 10;

    static readonly Lock s_lock = new();
    static readonly string?[] s_names = BuiltIn();

    static string?[] BuiltIn()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Ui] = "UI";
        names[Obstacle] = "Obstacle";
        names[Building] = "Building";
        return names;
    }

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_lock)
            return Array.IndexOf(s_names, name);
    }

    /// <summary>Name of a layer, or "" for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        lock (s_lock)
            return s_names[layer] ?? "";
    }

    /// <summary>Index of the named layer, giving the name a free index first when it has none.</summary>
    public static int Define(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (s_lock)
        {
            int existing = Array.IndexOf(s_names, name);
            if (existing >= 0) return existing;
            for (int i = FirstFree; i < Count; i++)
            {
                if (s_names[i] != null) continue;
                s_names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException($"No free layer left for \"{name}\"");
    }

    /// <summary>Mask of the named layers; an unknown name is an error rather than a silently empty mask.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"Unknown layer \"{name}\"", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }
}
