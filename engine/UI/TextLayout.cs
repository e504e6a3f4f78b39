using System.Text;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>
/// Breaks styled spans into lines with the backend's own metrics, so what is measured here is what
/// gets drawn. Wrapping prefers spaces and falls back to breaking inside a word that is wider than the box.
/// </summary>
public sealed class TextLayout
{
    public readonly List<TextLine> Lines = new();
    /// <summary>Widest line.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    struct Glyph { public Rune R; public float W; public int Style; public readonly int C => R.Value; }

    const int ELLIPSIS = 0x2026;

    /// <param name="maxWidth">Box width for wrapping and alignment; null means no box (no wrap, left aligned).</param>
    /// <param name="ellipsis">Without wrapping, a line wider than the box ends in "…" where it is cut.</param>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, IFontMetrics metrics, float fontSize, bool bold,
        float? maxWidth, bool wrap, float horizontalAlign = 0f, float lineSpacing = 1f, bool ellipsis = false)
    {
        var result = new TextLayout();
        float lineHeight = metrics.LineHeight(fontSize) * lineSpacing;
        var glyphs = new List<Glyph>();
        for (int s = 0; s < spans.Count; s++)
        {
            bool b = bold || spans[s].Bold;
            // By code point, so a character outside the basic plane is measured (and never split) as one.
            foreach (var r in spans[s].Text.EnumerateRunes())
                glyphs.Add(new Glyph { R = r, W = r.Value == '\n' ? 0 : metrics.CharWidth(r.Value, fontSize, b), Style = s });
        }

        bool wrapping = wrap && maxWidth.HasValue;
        float limit = maxWidth ?? float.PositiveInfinity;
        int lineStart = 0;
        while (glyphs.Count > 0)
        {
            float w = 0;
            int lastBreak = -1; // just after the last space on this line
            int end = lineStart, next;
            bool newline = false;
            while (true)
            {
                if (end >= glyphs.Count) { next = end; break; }
                var g = glyphs[end];
                if (g.C == '\n') { next = end + 1; newline = true; break; }
                if (wrapping && g.C != ' ' && end > lineStart && w + g.W > limit + 0.001f)
                {
                    if (lastBreak > lineStart) end = lastBreak;
                    next = end;
                    break;
                }
                w += g.W;
                end++;
                if (g.C == ' ') lastBreak = end;
            }
            var line = glyphs.GetRange(lineStart, end - lineStart);
            if (ellipsis && !wrapping && maxWidth.HasValue && w > limit + 0.001f) Cut(line, limit, metrics, fontSize, bold, spans);
            result.AddLine(spans, line, lineHeight, limit, horizontalAlign, maxWidth.HasValue);
            if (next >= glyphs.Count)
            {
                if (newline) result.AddLine(spans, [], lineHeight, limit, horizontalAlign, maxWidth.HasValue);
                break;
            }
            lineStart = next;
        }
        result.Height = result.Lines.Count * lineHeight;
        return result;
    }

    /// <summary>Drops glyphs from the end (and the spaces before the cut) until the line and an ellipsis fit.</summary>
    static void Cut(List<Glyph> line, float limit, IFontMetrics metrics, float fontSize, bool bold, IReadOnlyList<TextSpan> spans)
    {
        int style = line.Count > 0 ? line[^1].Style : 0;
        float dots = metrics.CharWidth(ELLIPSIS, fontSize, bold || (spans.Count > 0 && spans[style].Bold));
        float w = 0;
        foreach (var g in line) w += g.W;
        while (line.Count > 0 && (w + dots > limit + 0.001f || line[^1].C == ' '))
        {
            w -= line[^1].W;
            style = line[^1].Style;
            line.RemoveAt(line.Count - 1);
        }
        line.Add(new Glyph { R = new Rune(ELLIPSIS), W = dots, Style = style });
    }

    void AddLine(IReadOnlyList<TextSpan> spans, List<Glyph> glyphs, float lineHeight, float boxWidth, float align, bool hasBox)
    {
        int start = 0, end = glyphs.Count;
        var line = new TextLine { Top = Lines.Count * lineHeight, Height = lineHeight };
        float full = 0, trimmed = 0;
        for (int k = start; k < end; k++)
        {
            full += glyphs[k].W;
            if (glyphs[k].C != ' ') trimmed = full;
        }
        line.Width = trimmed;
        float x = hasBox ? (boxWidth - trimmed) * align : 0f;
        var sb = new StringBuilder();
        Span<char> units = stackalloc char[2];
        int k0 = start;
        while (k0 < end)
        {
            int style = glyphs[k0].Style;
            float runW = 0;
            sb.Clear();
            int k1 = k0;
            for (; k1 < end && glyphs[k1].Style == style; k1++)
            {
                if (glyphs[k1].C == '\n') continue;
                sb.Append(units[..glyphs[k1].R.EncodeToUtf16(units)]);
                runW += glyphs[k1].W;
            }
            if (sb.Length > 0) line.Runs.Add(new TextRun(sb.ToString(), x, runW, spans[style].Color, spans[style].Bold));
            x += runW;
            k0 = k1;
        }
        Width = MathF.Max(Width, trimmed);
        Lines.Add(line);
    }
}
