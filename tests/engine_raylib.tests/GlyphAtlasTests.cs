/*
 * Checks the processor side of GlyphAtlas: adding coverage bitmaps under a key, finding their
 * slots again, growing when space runs out, and refusing once the largest size is full. The first
 * test fills a small atlas and compares pixels, padding and overlap afterwards; the second starts
 * at the maximum side, where growth is no longer possible, and goes on to Clear.
 */
using Spherefront.Engine.RaylibBackend.Text;

namespace Spherefront.Engine.RaylibBackend.Tests;

/// <summary>Packing and growing need no GL; only the upload does.</summary>
public class GlyphAtlasTests
{
    /// <summary>
    /// Values run from 1 to 250 and are never 0, so a glyph pixel cannot be mistaken for empty
    /// padding. The seed shifts the pattern, so that neighbouring glyphs differ.
    /// </summary>
    static byte[] Pattern(int w, int h, int seed) => Enumerable.Range(0, w * h).Select(i => (byte)(1 + (i * 31 + seed * 17) % 250)).ToArray();

    [Fact]
    public void Glyphs_keep_their_pixels_and_places_when_the_atlas_grows()
    {
        var atlas = new GlyphAtlas(pixelSize: 20, side: 32);
        var added = new List<(long Key, int W, int H, byte[] Pixels)>();
        for (int i = 0; i < 40; i++)
        {
            // Widths run from 5 to 13 and heights from 7 to 11. Even at the smallest size forty
            // glyphs need 1,400 pixels, more than the 1,024 the atlas starts with, so it has to
            // grow on the way.
            int w = 5 + i % 9, h = 7 + i % 5;
            var pixels = Pattern(w, h, i);
            Assert.True(atlas.Add(i, w, h, pixels, 1, -h, 20));
            added.Add((i, w, h, pixels));
        }
        Assert.True(atlas.Width * atlas.Height > 32 * 32);
        var rects = new List<(int X, int Y, int W, int H)>();
        // Slots are looked up only after the last Add, so early glyphs are checked after every
        // growth.
        foreach (var (key, w, h, pixels) in added)
        {
            Assert.True(atlas.TryGet(key, out var slot));
            Assert.Equal((w, h), (slot.Width, slot.Height));
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    Assert.Equal(pixels[y * w + x], atlas.CoverageAt(slot.X + x, slot.Y + y));
            // The padding stays empty, so filtering never bleeds a neighbour in.
            Assert.Equal(0, atlas.CoverageAt(slot.X - 1, slot.Y));
            Assert.Equal(0, atlas.CoverageAt(slot.X + w, slot.Y + h - 1));
            rects.Add((slot.X, slot.Y, w, h));
        }
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
            {
                var (p, q) = (rects[a], rects[b]);
                // Two rectangles are apart when one ends at or before the start of the other on
                // either axis; touching edges pass, since the right and bottom ends are exclusive.
                bool apart = p.X + p.W <= q.X || q.X + q.W <= p.X || p.Y + p.H <= q.Y || q.Y + q.H <= p.Y;
                Assert.True(apart, $"glyphs {a} and {b} overlap");
            }
    }

    [Fact]
    public void A_full_atlas_at_its_largest_refuses_more_and_can_start_afresh()
    {
        var atlas = new GlyphAtlas(pixelSize: 160, side: GlyphAtlas.MAX_SIDE);
        // The count doubles as the key, so the accepted glyphs have keys 0 to 15, and key 0 can be
        // used below to show that Clear forgets them.
        int added = 0;
        while (atlas.Add(added, 1000, 1000, new byte[1000 * 1000], 0, 0, 160)) added++;
        Assert.Equal(16, added); // cells of 1004 pixels with their padding: four to a side of 4096
        Assert.False(atlas.Add(999, GlyphAtlas.MAX_SIDE + 1, 1, new byte[GlyphAtlas.MAX_SIDE + 1], 0, 0, 160));
        atlas.Clear();
        Assert.False(atlas.TryGet(0, out _));
        Assert.True(atlas.Add(0, 1000, 1000, new byte[1000 * 1000], 0, 0, 160));
    }
}
