namespace Spherefront.Engine.UI;

public enum TextWrap
{
    /// <summary>Break lines at the rectangle's width.</summary>
    Wrap,
    /// <summary>Keep lines whole, running past the edges if need be.</summary>
    Overflow,
    /// <summary>Keep lines whole, and end a line that is too wide for the rectangle in "…" where it is cut.</summary>
    Ellipsis,
}
