/*
 * Covers the screen facts the runtime offers, such as size, safe area and orientation, and the
 * parsers for window sizes and insets. Screen facts derive from the backend's screen and the
 * SafeArea option; a changed backend screen is picked up by the next frame.
 */
namespace Spherefront.Engine.Tests;

public class ScreenTests
{
    [Fact]
    public void The_safe_area_is_the_screen_minus_the_insets_with_y_up()
    {
        var rt = TestRuntime.Create(new EngineOptions { SafeArea = SafeAreaInsets.Parse("0,0,60,90") });
        rt.RunFrame();
        // The insets are left, right, bottom, top. With y up, the bottom inset of 60 becomes the
        // rectangle's y, and the height is 960 - 60 - 90 = 810.
        Assert.Equal(new PixelRect(0, 60, 540, 810), rt.Screen.SafeArea);
        Assert.Equal(ScreenOrientation.Portrait, rt.Screen.Orientation);
        Assert.Equal(160f, rt.Screen.Dpi);
    }

    [Fact]
    public void Without_insets_the_whole_screen_is_safe_and_a_resize_is_seen_next_frame()
    {
        var rt = TestRuntime.Create(out var backend);
        Assert.Equal(new PixelRect(0, 0, 540, 960), rt.Screen.SafeArea);
        // Replaces the screen between frames; the width exceeds the height, so the orientation has
        // to flip as well.
        backend.Screen = new Platform.ScreenInfo(1280, 720, 96);
        rt.RunFrame();
        Assert.Equal(1280, Screen.Width);
        Assert.Equal(ScreenOrientation.Landscape, Screen.Orientation);
        Assert.Equal(new PixelRect(0, 0, 1280, 720), Screen.SafeArea);
    }

    /// <summary>
    /// The separator may be in either case and outer spaces are ignored, while a zero, a missing
    /// part, a sign or a stray letter is refused.
    /// </summary>
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1920X1080", true, 1920, 1080)]
    [InlineData(" 800x600 ", true, 800, 600)]
    [InlineData("0x600", false, 0, 0)]
    [InlineData("800", false, 0, 0)]
    [InlineData("x600", false, 0, 0)]
    [InlineData("800x", false, 0, 0)]
    [InlineData("-800x600", false, 0, 0)]
    [InlineData("8a0x600", false, 0, 0)]
    public void Window_sizes_parse_from_WxH(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, ScreenSize.TryParse(text, out var size, out var error));
        if (ok) Assert.Equal(new ScreenSize(w, h), size);
        else Assert.Contains(text, error);
    }

    [Theory]
    [InlineData("0,0,60,90", true)]
    [InlineData("10, 20, 30, 40", true)]
    [InlineData("0,0,60", false)]
    [InlineData("0,0,60,90,1", false)]
    [InlineData("0,0,-60,90", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("", false)]
    public void Safe_area_insets_parse_from_LRBT(string text, bool ok)
    {
        Assert.Equal(ok, SafeAreaInsets.TryParse(text, out var insets, out var error));
        // The text form has no spaces, so "10, 20, 30, 40" comes back as "10,20,30,40".
        if (ok) Assert.Equal(text.Replace(" ", ""), insets.ToString());
        else Assert.NotEmpty(error);
    }
}
