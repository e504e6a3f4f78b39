using System.Numerics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>
/// A label. It has no triangles: the canvas turns its laid-out runs into text commands at the final
/// pixel size, so the backend draws sharp glyphs at any scale.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    string m_text = "";
    float m_fontSize = 32f;
    bool m_bold;
    TextAnchor m_alignment = TextAnchor.UpperLeft;
    TextWrap m_wrap = TextWrap.Wrap;
    bool m_richText = true;
    float m_lineSpacing = 1f;

    [DoNotCopy] List<TextSpan>? m_spans;
    [DoNotCopy] TextLayout? m_layout;
    [DoNotCopy] (float? width, IFontMetrics? fonts) m_layoutKey;
    [DoNotCopy] float m_preferredWidth = -1;
    [DoNotCopy] IFontMetrics? m_preferredFonts;

    public string Value { get => m_text; set { value ??= ""; if (m_text != value) { m_text = value; Invalidate(); } } }
    public float FontSize { get => m_fontSize; set { if (m_fontSize != value) { m_fontSize = MathF.Max(1f, value); Invalidate(); } } }
    public bool Bold { get => m_bold; set { if (m_bold != value) { m_bold = value; Invalidate(); } } }
    public TextAnchor Alignment { get => m_alignment; set { if (m_alignment != value) { m_alignment = value; Invalidate(); } } }
    public TextWrap Wrap { get => m_wrap; set { if (m_wrap != value) { m_wrap = value; Invalidate(); } } }
    /// <summary>Lines that do not fit vertically are dropped (the first always stays).</summary>
    public bool TruncateVertically { get; set; }
    public bool RichText { get => m_richText; set { if (m_richText != value) { m_richText = value; Invalidate(); } } }
    public float LineSpacing { get => m_lineSpacing; set { if (m_lineSpacing != value) { m_lineSpacing = value; Invalidate(); } } }

    void Invalidate()
    {
        m_spans = null;
        m_layout = null;
        m_preferredWidth = -1;
        SetVerticesDirty();
        UiSystem.Find(Runtime)?.MarkLayoutDirty();
    }

    internal IFontMetrics Fonts => UiSystem.FontsFor(Runtime);

    IReadOnlyList<TextSpan> Spans => m_spans ??= m_richText ? UI.RichText.Parse(m_text) : [new TextSpan(m_text, null, false)];

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var fonts = Fonts;
            float width = RectTransform.Rect.Width;
            if (m_layout != null && m_layoutKey.width == width && ReferenceEquals(m_layoutKey.fonts, fonts)) return m_layout;
            m_layout = TextLayout.Build(Spans, fonts, m_fontSize, m_bold, width, m_wrap == TextWrap.Wrap,
                m_alignment.Horizontal(), m_lineSpacing, ellipsis: m_wrap == TextWrap.Ellipsis);
            m_layoutKey = (width, fonts);
            return m_layout;
        }
    }

    /// <summary>Whether the layout had to cut a line short with "…".</summary>
    public bool IsCut => m_wrap == TextWrap.Ellipsis && PreferredWidth > RectTransform.Rect.Width + 0.001f;

    /// <summary>Width of the text without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var fonts = Fonts;
            if (m_preferredWidth < 0 || !ReferenceEquals(fonts, m_preferredFonts))
            {
                m_preferredWidth = TextLayout.Build(Spans, fonts, m_fontSize, m_bold, null, false, 0, m_lineSpacing).Width;
                m_preferredFonts = fonts;
            }
            return m_preferredWidth;
        }
    }
    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Layout.Height;
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect, float pixel) { }

    /// <summary>Top-left of the text block in local coordinates (y up).</summary>
    internal Vector2 BlockTopLeft(TextLayout layout)
    {
        var r = RectTransform.Rect;
        float top = r.YMax - (r.Height - layout.Height) * m_alignment.VerticalFromTop();
        return new Vector2(r.XMin, top);
    }

    /// <summary>Local x of the caret before character <paramref name="index"/> of a single-line plain text, and its line's top.</summary>
    internal Vector2 CaretLocal(int index)
    {
        var layout = Layout;
        var origin = BlockTopLeft(layout);
        if (layout.Lines.Count == 0)
        {
            var r = RectTransform.Rect;
            float lh = Fonts.LineHeight(m_fontSize);
            float top = r.YMax - (r.Height - lh) * m_alignment.VerticalFromTop();
            return new Vector2(r.XMin + r.Width * m_alignment.Horizontal(), top);
        }
        var line = layout.Lines[0];
        float x = line.Runs.Count > 0 ? line.Runs[0].X : 0;
        var plain = m_text.AsSpan(0, Math.Clamp(index, 0, m_text.Length));
        foreach (var rune in plain.EnumerateRunes()) x += Fonts.CharWidth(rune.Value, m_fontSize, m_bold);
        return new Vector2(origin.X + x, origin.Y);
    }
}
