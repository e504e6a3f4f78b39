using System.Numerics;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

/// <summary>
/// A 540 × 960 null-backend runtime with one canvas at one pixel per unit, so canvas coordinates
/// equal screen pixels with y up. Pointer helpers take y-up coordinates too.
/// </summary>
sealed class UiFixture : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly NullBackend Backend;
    public readonly Canvas Canvas;
    public const float H = 960;

    public UiFixture(CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize)
    {
        Runtime = TestRuntime.Create(out Backend);
        Runtime.MakeCurrent();
        Canvas = UiFactory.CreateCanvas("Canvas");
        Canvas.ScaleMode = mode;
        Runtime.RunFrame();
    }

    public UiSystem Ui => UiSystem.For(Runtime);

    /// <summary>An image whose lower-left corner is at (x, y) in its parent's rectangle.</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var rt = UiObjects.Create(name, parent ?? Canvas.Transform);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt.SceneObject.AddComponent<Image>();
    }

    public static Vector2 Px(float x, float y) => new(x, H - y);

    public void Move(float x, float y) { Backend.MovePointer(Px(x, y)); Runtime.RunFrame(); }
    public void Down(float x, float y) { Backend.PointerDown(Px(x, y)); Runtime.RunFrame(); }
    public void Up(float x, float y) { Backend.PointerUp(Px(x, y)); Runtime.RunFrame(); }

    public void Click(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    public void Drag(float x0, float y0, float x1, float y1, int steps = 4)
    {
        Down(x0, y0);
        for (int i = 1; i <= steps; i++) Move(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        Up(x1, y1);
    }

    public RenderFrame Frame => Backend.LastFrame!;

    public void Dispose() => Runtime.Dispose();
}
