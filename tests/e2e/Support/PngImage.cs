using System.Buffers.Binary;
using System.IO.Compression;

namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>A decoded 8-bit PNG (grey, RGB or RGBA, not interlaced), enough to inspect screenshots.</summary>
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
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) outside {Width}x{Height}");
        int i = 3 * (y * Width + x);
        return (m_rgb[i], m_rgb[i + 1], m_rgb[i + 2]);
    }

    /// <summary>Mean colour of a square of side 2r+1 around a point.</summary>
    public (double R, double G, double B) Average(int cx, int cy, int r)
    {
        double sr = 0, sg = 0, sb = 0;
        int n = 0;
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
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= data.Length)
        {
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                int depth = body[8], colour = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0) throw new NotSupportedException($"PNG bit depth {depth}, interlace {interlace}");
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {colour}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("PNG without header");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = 3 * (y * width + x), s = x * channels;
                if (channels <= 2) rgb[o] = rgb[o + 1] = rgb[o + 2] = cur[s];
                else { rgb[o] = cur[s]; rgb[o + 1] = cur[s + 1]; rgb[o + 2] = cur[s + 2]; }
            }
            (prev, cur) = (cur, prev);
        }
        return rgb;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
