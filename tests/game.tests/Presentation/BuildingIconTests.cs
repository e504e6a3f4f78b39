/*
 * Exercises the icon's drag handling and cooldown fill without a battle. The rig links an icon to
 * a bare entity holding a button component; the tests call the drag methods in the order begin,
 * drag, end and read what the icon wrote into that component. No system consumes the flags or
 * counts the timer here, so values stay as the icon or the test left them. Each test that builds a
 * rig owns the returned runtime and disposes it.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Game.Tests.Presentation;

public class BuildingIconTests
{
    /// <summary>
    /// The screen size is a parameter because the finger offset depends on it. The runtime is
    /// handed back undisposed, so callers wrap it in a using block.
    /// </summary>
    static (EngineRuntime runtime, DraggableUnitIcon icon, EcsEntity entity) Rig(int width = 540, int height = 960)
    {
        var runtime = new EngineRuntime(new NullBackend(width, height),
            new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0 });
        // The scene object below is created without naming a runtime, so this one has to be
        // current first.
        runtime.MakeCurrent();
        var world = new EcsWorld();
        var entity = world.NewEntity();
        entity.Get<CBuildingButton>().unitType = UnitType.Tank;
        var icon = new SceneObject("Icon").AddComponent<DraggableUnitIcon>();
        // Passing true creates the missing link; the icon reaches its button component through it.
        icon.GetEcsEntityLink(true)!.entity = entity;
        return (runtime, icon, entity);
    }

    /// <summary>
    /// The shift is 5% of the shorter side: 540 * 0.05 = 27 and 1080 * 0.05 = 54. The landscape
    /// case also gives 54, which rules out using the width. Y is reduced because it grows upward.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 27f)]
    [InlineData(1080, 1920, 54f)]
    [InlineData(1920, 1080, 54f)]
    public void The_evaluated_point_sits_right_of_and_below_the_finger_by_a_share_of_the_shorter_side(int width, int height, float shift)
    {
        var (runtime, icon, _) = Rig(width, height);
        using (runtime)
        {
            var p = icon.ApplyFingerOffset(new Vector2(300f, 400f));
            Assert.Equal(300f + shift, p.X, 3);
            Assert.Equal(400f - shift, p.Y, 3);
        }
    }

    [Fact]
    public void The_preview_appears_only_once_the_finger_travelled_more_than_the_visibility_distance_and_stays()
    {
        var (runtime, icon, entity) = Rig();
        using (runtime)
        {
            var origin = new Vector2(100f, 100f);
            icon.BeginDrag(origin);
            Assert.True(entity.Get<CBuildingButton>().onBeingDragged);

            // Exactly 100 from the start is not yet enough, while 100.01 is. The evaluated
            // position is updated even though the preview is still hidden.
            icon.Drag(origin + new Vector2(100f, 0f));
            Assert.False(entity.Get<CBuildingButton>().shouldShowPreview);
            Assert.Equal(icon.ApplyFingerOffset(origin + new Vector2(100f, 0f)), entity.Get<CBuildingButton>().lastScreenPosition);

            icon.Drag(origin + new Vector2(100.01f, 0f));
            Assert.True(entity.Get<CBuildingButton>().shouldShowPreview);

            // Coming back near the start does not hide it again.
            icon.Drag(origin);
            Assert.True(entity.Get<CBuildingButton>().shouldShowPreview);

            // Releasing about 7 pixels from the start still spawns, and the release point replaces
            // the position of the last drag.
            icon.EndDrag(origin + new Vector2(5f, 5f));
            var button = entity.Get<CBuildingButton>();
            Assert.False(button.shouldShowPreview);
            Assert.True(button.shouldSpawn);
            Assert.False(button.onBeingDragged);
            Assert.Equal(icon.ApplyFingerOffset(origin + new Vector2(5f, 5f)), button.lastScreenPosition);
        }
    }

    /// <summary>
    /// The finger travels about 28 pixels, well under the preview distance, so no preview shows;
    /// the spawn request does not depend on one.
    /// </summary>
    [Fact]
    public void A_short_drag_still_drops_at_the_release_point()
    {
        var (runtime, icon, entity) = Rig();
        using (runtime)
        {
            icon.BeginDrag(new Vector2(10f, 10f));
            icon.Drag(new Vector2(20f, 20f));
            icon.EndDrag(new Vector2(30f, 30f));
            var button = entity.Get<CBuildingButton>();
            Assert.True(button.shouldSpawn);
            Assert.Equal(icon.ApplyFingerOffset(new Vector2(30f, 30f)), button.lastScreenPosition);
        }
    }

    /// <summary>
    /// The cooldown is judged when the drag begins. Clearing the timer in mid-drag must not revive
    /// it, although the move of about 550 pixels would otherwise bring up the preview and the
    /// release would spawn.
    /// </summary>
    [Fact]
    public void A_drag_begun_during_the_cooldown_is_ignored_to_its_end_even_when_the_cooldown_runs_out()
    {
        var (runtime, icon, entity) = Rig();
        using (runtime)
        {
            entity.Get<CBuildingButton>().cooldownTimer = 1f;
            icon.BeginDrag(new Vector2(10f, 10f));
            entity.Get<CBuildingButton>().cooldownTimer = 0f;
            icon.Drag(new Vector2(400f, 400f));
            icon.EndDrag(new Vector2(400f, 400f));
            var button = entity.Get<CBuildingButton>();
            Assert.False(button.onBeingDragged);
            Assert.False(button.shouldShowPreview);
            Assert.False(button.shouldSpawn);
            Assert.Equal(Vector2.Zero, button.lastScreenPosition);
        }
    }

    /// <summary>
    /// The fill is 1 - timer / full, held between 0 and 1: 3 of 4 seconds left gives 0.25, a
    /// negative timer gives 1 and 5 of 4 gives 0. A full time of 0.001 or less counts as no
    /// cooldown and gives 1, which also avoids dividing by zero; 0.002 is already divided normally.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(3f, 4f, 0.25f)]
    [InlineData(-0.5f, 4f, 1f)]
    [InlineData(5f, 4f, 0f)]
    [InlineData(0.001f, 0.001f, 1f)]
    [InlineData(0.0005f, 0.002f, 0.75f)]
    public void The_fill_shows_the_cooldown_progress(float timer, float full, float expected)
    {
        Assert.Equal(expected, DraggableUnitIcon.FillAmount(timer, full), 4);
    }

    [Fact]
    public void The_fill_follows_the_button_after_the_frame()
    {
        var (runtime, icon, entity) = Rig();
        using (runtime)
        {
            var fill = new SceneObject("Fill").AddComponent<Spherefront.Engine.UI.Image>();
            icon.Fill = fill;
            ref var button = ref entity.Get<CBuildingButton>();
            button.cooldownTimerFull = 8f;
            button.cooldownTimer = 2f;
            // The icon refreshes its image during the frame: 2 of 8 seconds left gives 1 - 0.25 =
            // 0.75.
            runtime.RunFrame();
            Assert.Equal(0.75f, fill.FillAmount, 4);
        }
    }
}
