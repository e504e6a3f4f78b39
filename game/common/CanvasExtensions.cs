using Spherefront.Engine.UI;

namespace Game.Common;

public static class CanvasExtensions
{
    /// <summary>The nearest canvas on the rectangle's own object or its ancestors.</summary>
    public static bool TryToFindCanvas(this RectTransform transform, out Canvas? canvas)
    {
        canvas = transform.SceneObject.GetComponentInParent<Canvas>(true);
        return canvas != null;
    }

    public static Canvas? GetCanvas(this RectTransform transform) => transform.TryToFindCanvas(out var canvas) ? canvas : null;
}
