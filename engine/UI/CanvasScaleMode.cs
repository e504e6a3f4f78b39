namespace Spherefront.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Scale from the reference resolution, blending width and height by a weight.</summary>
    ScaleWithScreenSize,
}
