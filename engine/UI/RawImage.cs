namespace Spherefront.Engine.UI;

/// <summary>Draws a backend texture over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    object? m_texture;
    Rect m_uv = new(0, 0, 1, 1);

    /// <summary>A texture handle the backend understands; null draws plain colour.</summary>
    public object? TextureHandle { get => m_texture; set { m_texture = value; SetVerticesDirty(); } }
    /// <summary>Part of the texture shown, in normalised coordinates with v down (0 = top row).</summary>
    public Rect UvRect { get => m_uv; set { m_uv = value; SetVerticesDirty(); } }

    public override object? Texture => m_texture;

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect, float pixel)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var c = Color;
        float u0 = m_uv.XMin, u1 = m_uv.XMax, vTop = m_uv.YMin, vBottom = m_uv.YMax;
        var a = new System.Numerics.Vector2(rect.XMin, rect.YMin);
        var b = new System.Numerics.Vector2(rect.XMax, rect.YMin);
        var d = new System.Numerics.Vector2(rect.XMax, rect.YMax);
        var e = new System.Numerics.Vector2(rect.XMin, rect.YMax);
        mesh.AddVertex(a, c, new(u0, vBottom)); mesh.AddVertex(b, c, new(u1, vBottom)); mesh.AddVertex(d, c, new(u1, vTop));
        mesh.AddVertex(a, c, new(u0, vBottom)); mesh.AddVertex(d, c, new(u1, vTop)); mesh.AddVertex(e, c, new(u0, vTop));
    }
}
