using System.Numerics;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Shrinks a wrapping label's font until all its lines fit its rectangle: a long name would otherwise lose the
/// lines that do not fit.
/// </summary>
internal sealed class FitTextHeight : FitText
{
    public FitTextHeight()
    {
        MaxFontSize = 120f;
        MinFontSize = 40f;
    }

    protected override float Step => 0.9f;

    protected override bool Overflows(Text label, Vector2 size) => label.PreferredHeight > size.Y;
}
