using System.Numerics;

namespace Spherefront.Engine.Platform;

/// <summary>2D vertex in screen pixels (origin top-left, y down).</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv;
}
