using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>Shrinks a one-line label's font until the text fits its rectangle's width (a long weapon title on a short button).</summary>
internal sealed class FitTextWidth : ViewComponent
{
    public Text? Label { get; set; }
    public float MaxFontSize { get; set; } = 36f;
    public float MinFontSize { get; set; } = 20f;

    string? m_fittedText;
    float m_fittedWidth = -1f;

    protected override void LateUpdate()
    {
        if (Label == null) return;
        float width = Label.RectTransform.Rect.Width;
        if (Label.Value == m_fittedText && width == m_fittedWidth) return;
        m_fittedText = Label.Value;
        m_fittedWidth = width;
        Label.FontSize = MaxFontSize;
        while (Label.FontSize > MinFontSize && Label.PreferredWidth > width)
            Label.FontSize = MathF.Max(MinFontSize, Label.FontSize * 0.92f);
    }
}
