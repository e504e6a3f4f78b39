/*
 * Sets up a headless engine runtime with one canvas, so that layout can be tested without a
 * window. The constructor runs one frame, so tests start from a canvas that is already laid out;
 * they then add containers, run frames and read PixelBounds. Disposing the fixture disposes the
 * runtime.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea.Tests;

/// <summary>A null-backend runtime with simulated insets and one root canvas.</summary>
sealed class SafeAreaFixture : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly NullBackend Backend;
    public readonly Canvas Canvas;

    public SafeAreaFixture(SafeAreaInsets? insets = null, CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize,
        int width = 540, int height = 960, bool debugLines = false)
    {
        var options = new EngineOptions { SafeArea = insets, ConsoleLog = false, CaptureLog = true, DebugLines = debugLines };
        Runtime = EngineRuntime.CreateHeadless(out Backend, options, width, height);
        // Must come before CreateCanvas, which is given no runtime to build in.
        Runtime.MakeCurrent();
        Canvas = UiFactory.CreateCanvas("Canvas");
        Canvas.ScaleMode = mode;
        Runtime.RunFrame();
    }

    public SafeAreaContainer Container(bool left = true, bool right = true, bool bottom = true, bool top = true, Transform? parent = null) =>
        SafeAreaContainer.Create(parent ?? Canvas.Transform, left, right, bottom, top);

    /// <summary>The rectangle's corners in window pixels, y up: (xMin, yMin, xMax, yMax).</summary>
    public static Vector4 PixelBounds(RectTransform rect)
    {
        // Corners 0 and 2 are the lower left and upper right, which is enough for a rectangle that
        // is not rotated.
        var c = rect.GetWorldCorners();
        return new Vector4(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    public void Resize(int width, int height)
    {
        // Keeps the DPI, so only the size differs, then runs the one frame in which the layout has
        // to react.
        Backend.Screen = new ScreenInfo(width, height, Backend.Screen.Dpi);
        Runtime.RunFrame();
    }

    public void Dispose() => Runtime.Dispose();
}
