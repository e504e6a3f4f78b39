using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>A graphic under the pointer. Empty (no object) when nothing was hit.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, Vector2 ScreenPosition, int Depth)
{
    public SceneObject? SceneObject => Graphic?.SceneObject;
    public bool IsValid => Graphic != null;
}
