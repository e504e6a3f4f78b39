namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>What draws a code point: a face and its index in the font list (for <see cref="GlyphKind.Font"/>), or a box, or nothing.</summary>
public readonly record struct ResolvedGlyph(GlyphKind Kind, FontFace? Face, int FaceIndex);
