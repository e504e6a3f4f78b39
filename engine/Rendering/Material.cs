namespace Spherefront.Engine.Rendering;

/// <summary>How a renderer's mesh is coloured: a tint multiplied with the vertex colours, lit or not, opaque or not.</summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, bool unlit = false, bool transparent = false)
    {
        Color = color;
        Unlit = unlit;
        Transparent = transparent;
    }

    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Ignores the light (effects, markers).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn after opaque meshes without writing depth; use the colour's alpha.</summary>
    public bool Transparent { get; set; }

    public Material Clone() => new(Color, Unlit, Transparent) { Name = Name };
}
