/*
 * Decodes an image into packed three-byte pixels, with Load going through Decode, and then answers
 * colour reads by coordinate. Average sums through Pixel, so both share one index formula.
 */
using StbImageSharp;

namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>A screenshot decoded to RGB (by StbImageSharp), with the few reads the window tests make.</summary>
public sealed class PngImage
{
    readonly byte[] m_rgb;

    public int Width { get; }
    public int Height { get; }

    PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        m_rgb = rgb;
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Cast to uint, a negative coordinate becomes huge, so one comparison per axis rejects
        // both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) outside {Width}x{Height}");
        // Rows follow each other without padding: in a 10-wide image (2,1) starts at byte 36.
        int i = 3 * (y * Width + x);
        return (m_rgb[i], m_rgb[i + 1], m_rgb[i + 2]);
    }

    /// <summary>Mean colour of a square of side 2r+1 around a point.</summary>
    public (double R, double G, double B) Average(int cx, int cy, int r)
    {
        double sr = 0, sg = 0, sb = 0;
        int n = 0;
        // The square is cut at the borders and n counts only pixels read: 4, not 9, at a corner
        // with r = 1.
        for (int y = Math.Max(0, cy - r); y <= Math.Min(Height - 1, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x <= Math.Min(Width - 1, cx + r); x++)
            {
                var (pr, pg, pb) = Pixel(x, y);
                sr += pr; sg += pg; sb += pb; n++;
            }
        return (sr / n, sg / n, sb / n);
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] data)
    {
        var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlue);
        return new PngImage(image.Width, image.Height, image.Data);
    }
}
