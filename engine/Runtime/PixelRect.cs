namespace Spherefront.Engine;

/// <summary>A rectangle in screen pixels with y up: (X, Y) is the lower-left corner.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
}
