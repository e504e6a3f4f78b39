/*
 * Gathers the colours that the arena's mesh builders bake into vertices and that the scene setup
 * gives to its light and camera. Shade and Team derive from them: one scales a colour's
 * brightness, the other picks a side's colour.
 */
using Spherefront.Engine;

namespace Game.Content;

/// <summary>The arena's colours in one place.</summary>
internal static class ArenaPalette
{
    public static readonly Color TEAM_1 = Color.FromHex("#2F7BEA");
    public static readonly Color TEAM_2 = Color.FromHex("#E5483B");

    public static readonly Color GRASS_DARK = Color.FromHex("#3E8A3A");
    public static readonly Color GRASS_LIGHT = Color.FromHex("#7DBF4E");
    public static readonly Color SAND = Color.FromHex("#D9C38A");
    public static readonly Color DIRT = Color.FromHex("#B89A67");
    public static readonly Color CONCRETE = Color.FromHex("#9AA3AD");
    public static readonly Color STEEL = Color.FromHex("#4A525C");
    public static readonly Color STEEL_DARK = Color.FromHex("#2A2F36");
    public static readonly Color TRUNK = Color.FromHex("#7A5232");
    public static readonly Color PINE_DARK = Color.FromHex("#2F6B3A");
    public static readonly Color PINE_LIGHT = Color.FromHex("#4E9A45");
    public static readonly Color ROCK = Color.FromHex("#8C9096");

    /// <summary>
    /// SkyDome blends from SKY_BOTTOM to SKY_TOP by height, then mixes in up to 80% of SKY_GLOW
    /// toward +Z.
    /// </summary>
    public static readonly Color SKY_TOP = Color.FromHex("#04071A");
    public static readonly Color SKY_BOTTOM = Color.FromHex("#0B1433");
    public static readonly Color SKY_GLOW = Color.FromHex("#1A3163");
    /// <summary>Behind everything, and what a screen shows before the sky is drawn.</summary>
    public static readonly Color CLEAR = Color.FromHex("#0A1026");

    public static readonly Color SUN = new(1.0f, 0.96f, 0.9f);
    public static readonly Color AMBIENT = new(0.42f, 0.45f, 0.55f);

    /// <summary>
    /// Alpha is kept and nothing is clamped here, so a factor above 1, such as the 1.12 for a
    /// pine's upper cone, brightens.
    /// </summary>
    public static Color Shade(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    /// <summary>
    /// Every id other than 1 gets the second team's colour.
    /// </summary>
    public static Color Team(int teamId) => teamId == 1 ? TEAM_1 : TEAM_2;
}
