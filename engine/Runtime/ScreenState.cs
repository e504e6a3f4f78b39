using Spherefront.Engine.Platform;

namespace Spherefront.Engine;

/// <summary>The drawable surface as of this frame: size, density, safe area and orientation.</summary>
public sealed class ScreenState
{
    readonly SafeAreaInsets? m_insets;

    internal ScreenState(SafeAreaInsets? insets) => m_insets = insets;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; private set; }
    /// <summary>The part of the screen free of notches, in pixels with y up from the bottom-left; the whole screen unless insets were given.</summary>
    public PixelRect SafeArea { get; private set; }
    /// <summary>Portrait when the screen is at least as tall as it is wide.</summary>
    public ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    internal void Update(ScreenInfo info)
    {
        Width = info.Width;
        Height = info.Height;
        Dpi = info.Dpi;
        var i = m_insets ?? default;
        float w = Math.Max(0, Width - i.Left - i.Right);
        float h = Math.Max(0, Height - i.Bottom - i.Top);
        SafeArea = new PixelRect(Math.Min(i.Left, Width), Math.Min(i.Bottom, Height), w, h);
    }
}
