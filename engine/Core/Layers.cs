namespace Spherefront.Engine;

/// <summary>
/// The process-wide table of named object layers (0–31), like a project's layer settings: the engine names
/// only its built-in layers, a game registers its own once at start-up, and every runtime reads the same
/// table; registration is thread-safe.
/// </summary>
public static class Layers
{
    public const int COUNT = 32;
    public const int DEFAULT = 0;

    static readonly string?[] s_names = new string?[COUNT];
    static readonly object s_lock = new();

    static Layers()
    {
        s_names[DEFAULT] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>Layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_lock)
        {
            for (int i = 0; i < COUNT; i++)
                if (s_names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>Name of a layer, or empty text for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= COUNT) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        lock (s_lock) return s_names[layer] ?? "";
    }

    /// <summary>Names a layer. Renaming a layer to the name it has is allowed; giving a name that another layer holds is not.</summary>
    public static void Register(int layer, string name)
    {
        if ((uint)layer >= COUNT) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (s_lock)
        {
            for (int i = 0; i < COUNT; i++)
                if (i != layer && s_names[i] == name) throw new ArgumentException($"layer name \"{name}\" is already used by layer {i}", nameof(name));
            s_names[layer] = name;
        }
    }

    /// <summary>Bit mask of the named layers; unknown names are an error so typos don't silently mask nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"unknown layer \"{n}\"", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }
}
