using Raylib_cs;

namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>
/// One texture of glyphs of every face at one pixel size, filled on demand shelf by shelf and grown
/// by doubling when full, so a name in a new script costs a few glyphs, not a font's whole repertoire.
/// The pixels stay on the CPU as grey-alpha so a grown texture can be uploaded anew.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Empty pixels around every glyph, so bilinear filtering never reaches a neighbour.</summary>
    public const int PAD = 2;
    public const int MAX_SIDE = 4096;

    readonly Dictionary<long, GlyphSlot> m_slots = new();
    byte[] m_pixels;
    int m_shelfX, m_shelfY, m_shelfHeight;
    Texture2D m_texture;
    bool m_dirty;

    public int PixelSize { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Count => m_slots.Count;
    /// <summary>Valid after <see cref="Upload"/>.</summary>
    public Texture2D Texture => m_texture;

    public GlyphAtlas(int pixelSize, int side = 256)
    {
        PixelSize = pixelSize;
        Width = Height = side;
        m_pixels = new byte[Width * Height * 2];
        Clear();
    }

    public bool TryGet(long key, out GlyphSlot slot) => m_slots.TryGetValue(key, out slot);

    /// <summary>The coverage stored at an atlas pixel (what the texture's alpha will be).</summary>
    public byte CoverageAt(int x, int y) => m_pixels[(y * Width + x) * 2 + 1];

    /// <summary>Copies a grey bitmap in; false when the atlas is at its largest and full.</summary>
    public bool Add(long key, int width, int height, ReadOnlySpan<byte> coverage, float offsetX, float offsetY, int rasterSize)
    {
        if (!Reserve(width + 2 * PAD, height + 2 * PAD, out int x, out int y)) return false;
        x += PAD;
        y += PAD;
        for (int row = 0; row < height; row++)
        {
            int at = ((y + row) * Width + x) * 2;
            for (int col = 0; col < width; col++, at += 2)
            {
                m_pixels[at] = 255;
                m_pixels[at + 1] = coverage[row * width + col];
            }
        }
        m_slots[key] = new GlyphSlot(x, y, width, height, offsetX, offsetY, rasterSize);
        m_dirty = true;
        return true;
    }

    bool Reserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > MAX_SIDE || h > MAX_SIDE) return false;
        while (true)
        {
            if (m_shelfX + w > Width)
            {
                m_shelfY += m_shelfHeight;
                m_shelfX = 0;
                m_shelfHeight = 0;
            }
            if (m_shelfY + h <= Height && w <= Width)
            {
                x = m_shelfX;
                y = m_shelfY;
                m_shelfX += w;
                m_shelfHeight = Math.Max(m_shelfHeight, h);
                return true;
            }
            if (!Grow()) return false;
        }
    }

    /// <summary>Doubles the shorter side (height first); the shelves keep their places.</summary>
    bool Grow()
    {
        int w = Width, h = Height;
        if (h <= w && h < MAX_SIDE) h *= 2;
        else if (w < MAX_SIDE) w *= 2;
        else return false;
        var grown = new byte[w * h * 2];
        for (int row = 0; row < Height; row++)
            Array.Copy(m_pixels, row * Width * 2, grown, row * w * 2, Width * 2);
        // A wider atlas has room to the right of every shelf; starting a new shelf keeps it simple.
        if (w != Width)
        {
            m_shelfY += m_shelfHeight;
            m_shelfX = 0;
            m_shelfHeight = 0;
        }
        m_pixels = grown;
        Width = w;
        Height = h;
        m_dirty = true;
        return true;
    }

    /// <summary>Forgets every glyph (the atlas keeps its size).</summary>
    public void Clear()
    {
        m_slots.Clear();
        Array.Clear(m_pixels);
        m_shelfX = m_shelfY = m_shelfHeight = 0;
        m_dirty = true;
    }

    /// <summary>Sends new glyphs to the GPU; needs a live GL context.</summary>
    public void Upload()
    {
        if (!m_dirty) return;
        m_dirty = false;
        fixed (byte* p = m_pixels)
        {
            if (m_texture.Id != 0 && m_texture.Width == Width && m_texture.Height == Height)
            {
                Raylib.UpdateTexture(m_texture, p);
                return;
            }
            if (m_texture.Id != 0) Raylib.UnloadTexture(m_texture);
            var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            m_texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(m_texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (m_texture.Id != 0) Raylib.UnloadTexture(m_texture);
        m_texture = default;
    }
}
