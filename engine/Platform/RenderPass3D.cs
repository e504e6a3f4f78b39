using System.Numerics;

namespace Spherefront.Engine.Platform;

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
