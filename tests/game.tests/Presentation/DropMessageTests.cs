/*
 * Checks the short message shown when a drop is refused: the text for each refusal, and the
 * bubble's place and lifetime on screen. The second test wires a DropMessage to a hand-built box
 * and label, reports a refusal and steps frames until the bubble has gone.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Presentation;

public class DropMessageTests
{
    [Theory]
    [InlineData(PlacementRefusal.EnemyHalf, "Enemy half")]
    [InlineData(PlacementRefusal.NearOwnBase, "Too close to your base")]
    [InlineData(PlacementRefusal.NearFactory, "Too close to a factory")]
    [InlineData(PlacementRefusal.FrontLine, "Too close to the front line")]
    [InlineData(PlacementRefusal.OffThePlanet, "Drop it on the planet")]
    [InlineData(PlacementRefusal.None, null)]
    public void Each_refusal_has_its_short_message(PlacementRefusal refusal, string? text) =>
        Assert.Equal(text, DropMessage.TextOf(refusal));

    [Fact]
    public void The_message_shows_at_the_drop_point_inside_the_safe_area_and_fades()
    {
        // Built directly because the test needs its own safe area. The last inset, 44, is the one
        // at the top.
        using var runtime = new EngineRuntime(new Spherefront.Engine.Platform.NullBackend(540, 960),
            new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0, SafeArea = SafeAreaInsets.Parse("0,0,34,44") });
        runtime.MakeCurrent();
        var canvas = UiFactory.CreateCanvas("HUD");
        var area = UiFactory.Rect("Drop Messages", canvas.RectTransform);
        area.Stretch();
        var box = UiFactory.Panel(area, Color.White, name: "Box").RectTransform;
        box.AnchorMin = box.AnchorMax = Vector2.Zero;
        box.SizeDelta = new Vector2(640f, 96f);
        var label = UiFactory.Label(box, "");
        var view = area.SceneObject.AddComponent<DropMessage>();
        view.Box = box;
        view.Label = label;
        runtime.RunFrames(2);
        Assert.False(box.SceneObject.ActiveSelf);

        // A drop at the very top, under the notch: the bubble comes down into the safe area.
        view.OnDropRefused(new Vector2(270f, 950f), PlacementRefusal.EnemyHalf);
        runtime.RunFrame();
        Assert.True(view.Visible);
        Assert.Equal("Enemy half", view.Shown);
        // Corner 0 is the bottom left and corner 2 the top right. The drop at y = 950 is above the
        // safe limit of 960 - 44 = 916, so the box must move down while its middle stays at x =
        // 270.
        var corners = box.GetWorldCorners();
        Assert.True(corners[2].Y <= 960f - 44f + 0.5f, $"top at {corners[2].Y}");
        Assert.InRange((corners[0].X + corners[2].X) / 2f, 269f, 271f);

        // The fixed step is 1/60 second, so this runs the whole showing time plus two spare
        // frames.
        runtime.RunFrames((int)(DropMessage.SHOW_SECONDS * 60) + 2);
        Assert.False(view.Visible);
        Assert.False(box.SceneObject.ActiveSelf);
    }
}
