using System.Globalization;
using System.Text;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>
/// The interface's fonts and the one rule that picks a glyph for each code point: the primary face
/// (regular or bold), then the fallback faces in order (loaded the first time a primary lacks a
/// code point), then a box. Measuring and drawing both go through <see cref="Resolve"/>, so what
/// layout measures is what gets drawn.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    public const string REGULAR_FILE = "DejaVuSans.ttf";
    public const string BOLD_FILE = "DejaVuSans-Bold.ttf";
    /// <summary>Chinese, Japanese and Korean.</summary>
    public const string CJK_FILE = "WenQuanYiMicroHei.ttf";
    /// <summary>Emoji and symbols (monochrome).</summary>
    public const string EMOJI_FILE = "SymbolaEmoji.ttf";

    /// <summary>Face indices: 0 regular, 1 bold, fallbacks from 2.</summary>
    public const int FIRST_FALLBACK = 2;

    readonly Func<IReadOnlyList<FontFace>> m_loadFallbacks;
    IReadOnlyList<FontFace>? m_fallbacks;

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public RaylibFontMetrics(FontFace regular, FontFace bold, Func<IReadOnlyList<FontFace>>? loadFallbacks = null)
    {
        Regular = regular;
        Bold = bold;
        m_loadFallbacks = loadFallbacks ?? (() => []);
    }

    /// <summary>The shipped faces, from a folder holding the four font files.</summary>
    public static RaylibFontMetrics FromDirectory(string directory)
    {
        var regular = new FontFace(Path.Combine(directory, REGULAR_FILE));
        var bold = new FontFace(Path.Combine(directory, BOLD_FILE));
        // Checked now so a missing file fails at start-up, not when the first such name appears.
        foreach (var file in new[] { CJK_FILE, EMOJI_FILE })
            if (!File.Exists(Path.Combine(directory, file))) throw new FileNotFoundException($"Font file not found: {Path.Combine(directory, file)}");
        return new RaylibFontMetrics(regular, bold, () =>
            [new FontFace(Path.Combine(directory, CJK_FILE), regular), new FontFace(Path.Combine(directory, EMOJI_FILE), regular)]);
    }

    /// <summary>Where the build copies the fonts: next to the assemblies.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The fallback faces, loaded on first use (the CJK face's map alone is tens of thousands of entries).</summary>
    public IReadOnlyList<FontFace> Fallbacks => m_fallbacks ??= m_loadFallbacks();

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The face at an index of <see cref="ResolvedGlyph.FaceIndex"/>.</summary>
    public FontFace FaceAt(int index) => index switch
    {
        0 => Regular,
        1 => Bold,
        _ => Fallbacks[index - FIRST_FALLBACK],
    };

    public ResolvedGlyph Resolve(int codepoint, bool bold)
    {
        if (codepoint == '\t') codepoint = ' ';
        if (NeverShown(codepoint)) return new ResolvedGlyph(GlyphKind.Empty, null, -1);
        var primary = Face(bold);
        if (primary.Has(codepoint)) return new ResolvedGlyph(GlyphKind.Font, primary, bold ? 1 : 0);
        if (IsMark(codepoint)) return new ResolvedGlyph(GlyphKind.Empty, null, -1);
        var fallbacks = Fallbacks;
        for (int i = 0; i < fallbacks.Count; i++)
            if (fallbacks[i].Has(codepoint)) return new ResolvedGlyph(GlyphKind.Font, fallbacks[i], FIRST_FALLBACK + i);
        return new ResolvedGlyph(GlyphKind.Box, null, -1);
    }

    /// <summary>
    /// Characters that steer their neighbours rather than show (joiners, variation selectors, controls):
    /// a font's glyph for them is a placeholder, so they take no room whoever has one.
    /// </summary>
    static bool NeverShown(int codepoint)
    {
        if (codepoint is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return true;
        return Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.Control or UnicodeCategory.Format;
    }

    /// <summary>Combining marks no font has: drawn by nobody, but a box for each would clutter the letter they sit on.</summary>
    static bool IsMark(int codepoint) =>
        Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    /// <summary>Advance of the missing-glyph box: the primary font's own box width.</summary>
    public float BoxAdvance(float size, bool bold) => Face(bold).Metrics.MissingGlyphAdvanceUnits * Face(bold).Metrics.ScaleForPixelHeight(size);

    public float CharWidth(int codepoint, float size, bool bold)
    {
        if (codepoint == '\t') codepoint = ' ';
        var glyph = Resolve(codepoint, bold);
        return glyph.Kind switch
        {
            GlyphKind.Font => glyph.Face!.Advance(codepoint, size),
            GlyphKind.Box => BoxAdvance(size, bold),
            _ => 0f,
        };
    }

    public float LineHeight(float size) => Bold.LineHeight(size);
}
