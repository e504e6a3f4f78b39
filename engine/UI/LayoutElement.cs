namespace Spherefront.Engine.UI;

/// <summary>
/// Overrides the sizes an object offers to its layout group (negative = leave as measured), or takes
/// it out of the layout altogether.
/// </summary>
public sealed class LayoutElement : ViewComponent, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;
}
