/*
 * Holds the look of the widgets as one immutable set of values. Properties can be set during
 * initialisation only, so a variant is made with a "with" expression, which copies the record and
 * leaves Default unchanged.
 */
namespace Spherefront.Engine.UI;

/// <summary>Colours and sizes the widget factory uses; in canvas units of a 1080 × 1920 reference.</summary>
public sealed record UiTheme
{
    public static UiTheme Default { get; } = new();

    public Color Background { get; init; } = Color.FromHex("#EEF1F8");
    public Color Card { get; init; } = Color.FromHex("#FFFFFF");
    public Color Primary { get; init; } = Color.FromHex("#4C7DF0");
    public Color PrimaryText { get; init; } = Color.FromHex("#FFFFFF");
    public Color Secondary { get; init; } = Color.FromHex("#E4E9F5");
    public Color SecondaryText { get; init; } = Color.FromHex("#33405E");
    public Color Danger { get; init; } = Color.FromHex("#F0605D");
    public Color Success { get; init; } = Color.FromHex("#3DBE8B");
    public Color Text { get; init; } = Color.FromHex("#1F2433");
    public Color MutedText { get; init; } = Color.FromHex("#8A93A6");
    public Color Track { get; init; } = Color.FromHex("#DDE2EE");
    public Color Border { get; init; } = Color.FromHex("#C9D0E0");
    /// <summary>
    /// Built from components because it needs an alpha, which the six-digit hex colours above do
    /// not give.
    /// </summary>
    public Color ShadowColor { get; init; } = new(0.1f, 0.15f, 0.3f, 0.16f);

    public float FontSize { get; init; } = 40f;
    public float TitleSize { get; init; } = 64f;
    public float SmallSize { get; init; } = 32f;
    public float ControlHeight { get; init; } = 120f;
    /// <summary>
    /// UiShapes.RoundedRect caps a radius at half the shorter side: 32 fits a 120-high shape, whose
    /// limit is 60.
    /// </summary>
    public float CornerRadius { get; init; } = 32f;
    public float Spacing { get; init; } = 28f;
}
