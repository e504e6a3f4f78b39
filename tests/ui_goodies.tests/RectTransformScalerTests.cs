/*
 * Checks that writing RectTransformScaler.scale reshapes the rectangle at once, and that neither
 * adding the component nor running frames does. Each test builds a canvas in a headless runtime,
 * gives the rectangle a size of 30 by 30 and compares its anchors, size and local scale
 * afterwards.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Ovlan.UIGoodies.Tests;

public class RectTransformScalerTests
{
    [Fact]
    public void A_scale_of_two_covers_the_central_half_of_the_parent_scaled_to_fill_it_and_again_changes_nothing()
    {
        using var runtime = EngineRuntime.CreateHeadless(out _, new EngineOptions { ConsoleLog = false });
        runtime.MakeCurrent();
        var canvas = UiFactory.CreateCanvas("Canvas");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var parent = UiObjects.Create("Parent", canvas.Transform);
        parent.SizeDelta = new Vector2(400, 200);
        var rect = UiObjects.Create("Scaled", parent);
        rect.SizeDelta = new Vector2(30, 30);
        var scaler = rect.SceneObject.AddComponent<RectTransformScaler>();
        runtime.RunFrame();

        scaler.scale = 2f;
        // For a scale of 2 the anchors lie 0.25 either side of the centre, at 0.25 and 0.75. That
        // is half of the 400 by 200 parent, 200 by 100, which the local scale of 2 brings back to
        // full size.
        Assert.Equal(new Vector2(0.25f, 0.25f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.75f, 0.75f), rect.AnchorMax);
        // The old 30 by 30 must be cleared, since it would be added to the anchored size and give
        // 230 by 130.
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        Assert.Equal(new Vector3(2, 2, 1), rect.LocalScale);
        Assert.Equal(new Vector2(200, 100), rect.Size);
        runtime.RunFrame();
        // Scaled by two, the half-size rectangle lands exactly on its parent.
        Assert.Equal(parent.GetWorldCorners(), rect.GetWorldCorners());

        // Someone moves an anchor; writing the same scale again does not put it back.
        rect.AnchorMin = new Vector2(0.1f, 0.1f);
        // The value equals the stored one, so the setter does nothing and the moved anchor stays.
        scaler.scale = 2f;
        Assert.Equal(new Vector2(0.1f, 0.1f), rect.AnchorMin);
    }

    [Fact]
    public void The_scale_is_applied_only_when_written()
    {
        using var runtime = EngineRuntime.CreateHeadless(out _, new EngineOptions { ConsoleLog = false });
        runtime.MakeCurrent();
        var rect = UiObjects.Create("Scaled", UiFactory.CreateCanvas("Canvas").Transform);
        rect.SizeDelta = new Vector2(30, 30);
        rect.SceneObject.AddComponent<RectTransformScaler>();
        // Two frames give a per-frame update the chance to show itself; the size must still be the
        // one set by hand.
        runtime.RunFrames(2);
        Assert.Equal(new Vector2(30, 30), rect.SizeDelta);
        Assert.Equal(Vector3.One, rect.LocalScale);
    }
}
