namespace Spherefront.Engine.UI;

/// <summary>
/// Sizes an object offers to a layout group. A negative value means "no opinion"; when several
/// components answer, the highest <see cref="LayoutPriority"/> wins and, within it, the largest value.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
