namespace Spherefront.Engine.Platform;

/// <summary>The drawable surface in pixels and its density.</summary>
public readonly record struct ScreenInfo(int Width, int Height, float Dpi);
