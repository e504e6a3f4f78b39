namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>
/// A rasterised glyph in an atlas: its bitmap's place, and where it sits against the pen in raster
/// pixels (x from the pen, y from the baseline, negative upwards).
/// </summary>
public readonly record struct GlyphSlot(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, int RasterSize);
