/*
 * Parses the tables of a TrueType file that give line height, glyph advances and the code point to
 * glyph map, and answers queries from them in font units. Load hands the file's bytes to Parse,
 * which wraps ParseTables; that locates the tables, copies the numbers and lets ReadUnicodeMap
 * pick a format 12 or format 4 reader. The private constructor then stores the finished values,
 * and no method alters them afterwards. Callers such as FontFace multiply the units by
 * ScaleForPixelHeight to get pixels.
 */
using System.Buffers.Binary;

namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>
/// Horizontal metrics read straight from a TrueType file. Raylib only keeps whole-pixel advances
/// per atlas size; reading the font units keeps measured widths identical at every scale.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Holds only non-zero glyph indices, because both readers skip glyph 0, the missing glyph.
    /// </summary>
    readonly Dictionary<int, int> m_glyphByCodepoint;
    /// <summary>
    /// Indexed by glyph; it can be shorter than the font's glyph count, so lookups clamp to the
    /// last entry.
    /// </summary>
    readonly ushort[] m_advances;

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>Negative below the baseline, as stored in the font.</summary>
    public int Descent { get; }
    public int LineGap { get; }

    TrueTypeMetrics(int unitsPerEm, int ascent, int descent, int lineGap, ushort[] advances, Dictionary<int, int> glyphs)
    {
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        m_advances = advances;
        m_glyphByCodepoint = glyphs;
    }

    /// <summary>The factor raylib (stb_truetype) applies for a font loaded at this pixel height.</summary>
    public float ScaleForPixelHeight(float size) => size / (Ascent - Descent);

    public bool HasGlyph(int codepoint) => m_glyphByCodepoint.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>Advance of the font's missing-glyph box (glyph 0), in font units.</summary>
    public int MissingGlyphAdvanceUnits => m_advances.Length == 0 ? 0 : m_advances[0];

    /// <summary>Advance in font units; unknown code points advance like the missing-glyph box.</summary>
    public int AdvanceUnits(int codepoint)
    {
        // A miss leaves glyph at 0, which selects the missing-glyph advance below.
        m_glyphByCodepoint.TryGetValue(codepoint, out var glyph);
        if (m_advances.Length == 0) return 0;
        // Glyphs past the end of the table share its last advance: with 3 entries, glyph 7 reads
        // entry 2.
        return m_advances[Math.Min(glyph, m_advances.Length - 1)];
    }

    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path), path);

    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> data, string name = "font")
    {
        // The readers do no length checks of their own: a slice past the end throws, and that
        // becomes InvalidDataException carrying the font's name.
        try
        {
            return ParseTables(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{name}: truncated TrueType data", e);
        }
    }

    static TrueTypeMetrics ParseTables(ReadOnlySpan<byte> d)
    {
        uint version = U32(d, 0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'
            throw new InvalidDataException("not a TrueType font");
        int tableCount = U16(d, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tableCount; i++)
        {
            // Table records of 16 bytes follow a 12-byte header, so record 2 starts at byte 44.
            int rec = 12 + 16 * i;
            uint tag = U32(d, rec);
            // Checked, so a huge offset cannot turn negative and pass for a missing table.
            int offset = checked((int)U32(d, rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException("font lacks one of the head, hhea, hmtx or cmap tables");

        int unitsPerEm = U16(d, head + 18);
        int ascent = S16(d, hhea + 4);
        int descent = S16(d, hhea + 6);
        int lineGap = S16(d, hhea + 8);
        int metricsCount = U16(d, hhea + 34);
        // ScaleForPixelHeight divides by this difference, so it must be positive. Ascent 1900 and
        // descent -500 give 2400, and a size of 24 then scales by 0.01.
        if (ascent - descent <= 0) throw new InvalidDataException("font has no vertical extent");

        var advances = new ushort[metricsCount];
        // Each 4-byte entry starts with the advance; the side bearing after it is not read.
        for (int i = 0; i < metricsCount; i++) advances[i] = (ushort)U16(d, hmtx + 4 * i);
        return new TrueTypeMetrics(unitsPerEm, ascent, descent, lineGap, advances, ReadUnicodeMap(d, cmap));
    }

    /// <summary>
    /// Reads the full-repertoire Unicode subtable (format 12, emoji and rarer ideographs live beyond the
    /// basic plane) when the font has one, else the basic-plane one (format 4), which every font carries.
    /// </summary>
    static Dictionary<int, int> ReadUnicodeMap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int basic = -1, full = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of cmap, not of the file.
            int offset = cmap + checked((int)U32(d, rec + 4));
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(d, offset);
            // The first subtable of each format wins.
            if (format == 12 && full < 0) full = offset;
            else if (format == 4 && basic < 0) basic = offset;
        }
        if (full >= 0) return ReadFormat12(d, full);
        if (basic < 0) throw new InvalidDataException("font has no Unicode (format 4 or 12) character map");
        return ReadFormat4(d, basic);
    }

    static Dictionary<int, int> ReadFormat4(ReadOnlySpan<byte> d, int sub)
    {
        var map = new Dictionary<int, int>();
        // The file stores twice the segment count.
        int segCount = U16(d, sub + 6) / 2;
        // The extra 2 skips a padding word after the end codes: with 3 segments and sub 0, ends
        // start at 14 and starts at 22.
        int ends = sub + 14, starts = ends + 2 * segCount + 2;
        int deltas = starts + 2 * segCount, rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = S16(d, deltas + 2 * s);
            int rangeAt = rangeOffsets + 2 * s;
            int range = U16(d, rangeAt);
            // 0xFFFF only closes the segment list and is not mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask wraps the sum to 16 bits: code 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position: at 100 with range 8,
                    // the segment's fourth code reads byte 114.
                    glyph = U16(d, rangeAt + range + 2 * (c - start));
                    // Zero means missing, so delta must not turn it into a real glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    static Dictionary<int, int> ReadFormat12(ReadOnlySpan<byte> d, int sub)
    {
        var map = new Dictionary<int, int>();
        uint groups = U32(d, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = checked(sub + 16 + (int)(12 * g));
            uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            // The upper limit also keeps the loop below finite, since c could never exceed an end
            // of uint.MaxValue.
            if (end < start || end > 0x10FFFF) throw new InvalidDataException("font's character map has a bad range");
            // Glyphs rise in step with codes: a group from 0x1F600 with glyph 50 maps 0x1F602 to
            // 52.
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0) map[(int)c] = (int)glyph;
        }
        return map;
    }

    /// <summary>
    /// TrueType numbers are big-endian; Slice throws when out of range, which Parse relies on.
    /// </summary>
    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
