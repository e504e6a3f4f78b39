using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Shrinks a label's font, from its largest size down, until the text fits its rectangle; refitted whenever the
/// text or the rectangle changes, so the label grows back when they allow it.
/// </summary>
internal abstract class FitText : ViewComponent
{
    public Text? Label { get; set; }
    public float MaxFontSize { get; set; }
    public float MinFontSize { get; set; }

    string? m_fittedText;
    Vector2 m_fittedSize = new(-1f, -1f);

    /// <summary>Each try's font size as a share of the last one.</summary>
    protected abstract float Step { get; }

    protected abstract bool Overflows(Text label, Vector2 size);

    protected override void LateUpdate()
    {
        if (Label == null) return;
        var size = Label.RectTransform.Rect.Size;
        if (Label.Value == m_fittedText && size == m_fittedSize) return;
        m_fittedText = Label.Value;
        m_fittedSize = size;
        Label.FontSize = MaxFontSize;
        while (Label.FontSize > MinFontSize && Overflows(Label, size))
            Label.FontSize = MathF.Max(MinFontSize, Label.FontSize * Step);
    }
}
