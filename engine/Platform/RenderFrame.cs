using System.Numerics;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.Platform;

/// <summary>One mesh instance in a 3D pass.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    /// <summary>Unlit draws ignore the light (effects, world-space UI).</summary>
    public bool Unlit;
    /// <summary>Transparent draws are drawn after opaque ones, without depth writes.</summary>
    public bool Transparent;
}

/// <summary>A camera's view of the 3D scene.</summary>
public sealed class RenderPass3D
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    /// <summary>Normalised viewport rectangle (x, y, w, h) with y down.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);
    public Color? ClearColor;
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color LightColor = Color.White;
    public Color Ambient = new(0.35f, 0.35f, 0.4f);
    public readonly List<MeshDraw> Draws = new();
}

/// <summary>2D vertex in screen pixels (origin top-left, y down).</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv;
}

/// <summary>A debugging line in screen pixels (origin top-left, y down), drawn over the UI.</summary>
public readonly record struct DebugLine(Vector2 From, Vector2 To, Color Color);

public enum UiCommandKind { Triangles, Text }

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

/// <summary>Everything one frame draws, built by the engine and consumed by a backend.</summary>
public sealed class RenderFrame
{
    public Color ClearColor = new(0.05f, 0.06f, 0.1f);
    public readonly List<RenderPass3D> Passes = new();
    public readonly List<UiVertex> UiVertices = new();
    public readonly List<UiCommand> UiCommands = new();
    public readonly List<DebugLine> DebugLines = new();
    /// <summary>When set, the backend writes this frame to the given PNG path.</summary>
    public string? ScreenshotPath;

    public void Clear()
    {
        Passes.Clear();
        UiVertices.Clear();
        UiCommands.Clear();
        DebugLines.Clear();
        ScreenshotPath = null;
    }
}
