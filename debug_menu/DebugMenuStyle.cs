/*
 * Bundles the init-only sizes, colours and theme that the panel builder and its templates take; a
 * variant comes from a with expression, which leaves the shared Default as it is.
 */
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>The debug panel's sizes and colours, in canvas units of the 1080 × 1920 reference.</summary>
public sealed record DebugMenuStyle
{
    public static DebugMenuStyle Default { get; } = new();

    /// <summary>
    /// Overrides just these four values; the rest of the theme follows UiTheme.Default.
    /// </summary>
    public UiTheme Theme { get; init; } = UiTheme.Default with
    {
        FontSize = 36f,
        SmallSize = 30f,
        ControlHeight = 96f,
        CornerRadius = 24f,
    };

    public float Spacing { get; init; } = 14f;
    public float RowHeight { get; init; } = 72f;
    public float SliderValueWidth { get; init; } = 150f;
    public float GroupPadding { get; init; } = 22f;
    public Color OpenTint { get; init; } = Color.FromHex("#E3EBFF");
    public Color GroupBackground { get; init; } = Color.FromHex("#F2F4FA");
}
