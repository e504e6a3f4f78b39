using Spherefront.Engine.Platform;

namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>Measures with the same faces and advances the text drawer uses.</summary>
public sealed class RaylibFontMetrics : IFontMetrics, IDisposable
{
    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public RaylibFontMetrics(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>The shipped faces, from a folder holding DejaVuSans.ttf and DejaVuSans-Bold.ttf.</summary>
    public static RaylibFontMetrics FromDirectory(string directory) =>
        new(new FontFace(System.IO.Path.Combine(directory, "DejaVuSans.ttf")),
            new FontFace(System.IO.Path.Combine(directory, "DejaVuSans-Bold.ttf")));

    /// <summary>Where the build copies the fonts: next to the assemblies.</summary>
    public static string DefaultDirectory => System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts");

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public float CharWidth(char c, float size, bool bold) => Face(bold).Advance(c, size);

    public float LineHeight(float size) => Bold.LineHeight(size);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
