namespace Spherefront.Engine.UI;

/// <summary>Tints of a widget's target graphic per state, multiplied with the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.08f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.8f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
