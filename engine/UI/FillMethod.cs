namespace Spherefront.Engine.UI;

public enum FillMethod
{
    None,
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
    /// <summary>Clockwise from twelve o'clock around the centre.</summary>
    Radial360,
}
