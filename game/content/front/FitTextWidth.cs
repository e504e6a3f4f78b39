using System.Numerics;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>Shrinks a one-line label's font until the text fits its rectangle's width (a long weapon title on a short button).</summary>
internal sealed class FitTextWidth : FitText
{
    public FitTextWidth()
    {
        MaxFontSize = 36f;
        MinFontSize = 20f;
    }

    protected override float Step => 0.92f;

    protected override bool Overflows(Text label, Vector2 size) => label.PreferredWidth > size.X;
}
