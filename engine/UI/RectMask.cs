namespace Spherefront.Engine.UI;

/// <summary>Clips everything beneath it to its rectangle, for drawing and for hit tests.</summary>
public sealed class RectMask : ViewComponent
{
}
