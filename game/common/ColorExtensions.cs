/*
 * Gives a colour a new alpha through a changed copy.
 */
using Spherefront.Engine;

namespace Game.Common;

public static class ColorExtensions
{
    /// <summary>
    /// Replaces alpha rather than scaling it; no clamping here.
    /// </summary>
    public static Color WithAlpha(this Color color, float alpha) => color with { A = alpha };
}
