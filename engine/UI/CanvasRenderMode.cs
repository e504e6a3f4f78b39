namespace Spherefront.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the 3D scene, drawn by the cameras (health bars).</summary>
    WorldSpace,
}
