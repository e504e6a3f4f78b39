namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>The code points baked into font atlases: raylib loads only ASCII unless told otherwise.</summary>
public static class FontCharset
{
    static readonly int[] s_symbols =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2264, 0x2265,
        0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2665, 0x2713, 0x2717,
    ];

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface uses.</summary>
    public static IEnumerable<int> Wanted()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (var c in s_symbols) yield return c;
    }
}
