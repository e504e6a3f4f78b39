using System.Numerics;

namespace Spherefront.Engine.Platform;

/// <summary>
/// One screen-space UI command, drawn in list order over the 3D passes.
/// Triangles use <see cref="UiCommand.VertexStart"/>.. into <see cref="RenderFrame.UiVertices"/>;
/// text draws <see cref="UiCommand.Text"/> at a baseline-free top-left origin.
/// </summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public int VertexStart;
    public int VertexCount;
    /// <summary>Texture for triangles; null means plain white.</summary>
    public object? Texture;
    public string? Text;
    public Vector2 TextPosition;
    public float TextSize;
    public Color TextColor;
    public bool Bold;
    /// <summary>Clip rectangle in pixels (x, y, w, h); null draws unclipped.</summary>
    public Vector4? Clip;
}
