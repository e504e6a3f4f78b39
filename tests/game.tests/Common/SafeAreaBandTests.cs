/*
 * Lays out a header with a SafeAreaBand on a 540 × 960 null backend and compares its corners in
 * pixels, with and without safe-area insets.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Common;

public class SafeAreaBandTests
{
    [Theory]
    [InlineData(null, 100f)]
    // 540 × 960 draws half a pixel per canvas unit: a 60-pixel notch is 120 units more band.
    [InlineData("0,0,40,60", 160f)]
    public void The_band_reaches_the_top_edge_and_grows_by_the_top_inset_only(string? insets, float pixelHeight)
    {
        using var runtime = new EngineRuntime(new NullBackend(540, 960), new EngineOptions
        {
            ConsoleLog = false,
            CaptureLog = true,
            FixedFrameTime = 1.0 / 60.0,
            SafeArea = insets == null ? null : SafeAreaInsets.Parse(insets),
        });
        runtime.MakeCurrent();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var header = UiFactory.Panel(canvas.Transform, Color.White, name: "Header");
        // 200 canvas units at half a pixel each are the 100 pixels expected without insets. The
        // top inset of 60 makes it 160, and the 40 must not count.
        header.SceneObject.AddComponent<SafeAreaBand>().Height = 200f;
        runtime.RunFrames(2);

        var c = header.RectTransform.GetWorldCorners();
        // Y grows upwards, so the top-left corner is at 960 and the bottom-right one at 860
        // without insets or 800 with them.
        Assert.Equal(new Vector2(0, 960), new Vector2(c[1].X, c[1].Y));
        Assert.Equal(new Vector2(540, 960 - pixelHeight), new Vector2(c[3].X, c[3].Y));
    }
}
