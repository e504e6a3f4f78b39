using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Shrinks a wrapping label's font until all its lines fit its rectangle: a long name would otherwise lose the
/// lines that do not fit. The label grows back to its full size when the text or the rectangle allows it.
/// </summary>
internal sealed class FitTextHeight : ViewComponent
{
    public Text? Label { get; set; }
    public float MaxFontSize { get; set; } = 120f;
    public float MinFontSize { get; set; } = 40f;

    string? m_fittedText;
    Vector2 m_fittedSize;

    protected override void LateUpdate()
    {
        if (Label == null) return;
        var size = Label.RectTransform.Rect.Size;
        if (Label.Value == m_fittedText && size == m_fittedSize) return;
        m_fittedText = Label.Value;
        m_fittedSize = size;
        Label.FontSize = MaxFontSize;
        while (Label.FontSize > MinFontSize && Label.PreferredHeight > size.Y)
            Label.FontSize = MathF.Max(MinFontSize, Label.FontSize * 0.9f);
    }
}
