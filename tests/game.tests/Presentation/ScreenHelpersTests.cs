/*
 * Checks three small scene helpers: TimeScaleOverride, ActivationDelay and InvisibleUI. The tests
 * let the components act by running frames, then read the global time scale, an object's active
 * flag or a CanvasGroup's alpha. Time.TimeScale and the visibility switch are static state, so
 * what one step leaves there is seen by the next.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Presentation;

// The visibility switch is process-wide: tests that make marked interface parts do not overlap it.
[Collection(InterfaceVisibility.NAME)]
public sealed class ScreenHelpersTests
{
    [Fact]
    public void A_time_scale_override_holds_its_scale_and_gives_back_1_when_destroyed_unless_told_not_to()
    {
        using var runtime = GameTestRuntime.Create();
        var keeper = new SceneObject("Slow").AddComponent<TimeScaleOverride>();
        keeper.TimeScale = 0.25f;
        runtime.RunFrame();
        // Something else changes the scale; the component must write 0.25 back on the next frame.
        Time.TimeScale = 1f;
        runtime.RunFrame();
        Assert.Equal(0.25f, Time.TimeScale);

        Objects.Destroy(keeper.SceneObject);
        runtime.RunFrame();
        Assert.Equal(1f, Time.TimeScale);

        var sticky = new SceneObject("Sticky").AddComponent<TimeScaleOverride>();
        sticky.TimeScale = 0f;
        sticky.RestoreWhenDestroyed = false;
        runtime.RunFrame();
        Objects.Destroy(sticky.SceneObject);
        runtime.RunFrame();
        // With restoring turned off, the 0 outlives the component that set it.
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// At 60 frames a second, 20 frames are 0.33 s, short of the 0.5 s delay, and 40 are 0.67 s,
    /// past it. With the time scale at 0, scaled time stays at zero and never gets there.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_activation_delay_counts_unscaled_time_only_when_asked_so_a_stopped_game_still_reaches_it(bool unscaled, bool activated)
    {
        using var runtime = GameTestRuntime.Create();
        var target = new SceneObject("Target");
        target.SetActive(false);
        var delay = new SceneObject("Delay").AddComponent<ActivationDelay>();
        delay.ToActivate.Add(target);
        delay.DelayInSeconds = 0.5f;
        delay.UseUnscaledTime = unscaled;
        Time.TimeScale = 0f;
        runtime.RunFrames(20);
        Assert.False(target.ActiveSelf);
        runtime.RunFrames(20);
        Assert.Equal(activated, target.ActiveSelf);

        if (!activated) return;
        // It keeps switching them on from then on.
        target.SetActive(false);
        runtime.RunFrame();
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Toggling_visibility_makes_every_marked_part_transparent_including_parts_made_later_until_toggled_back()
    {
        using var runtime = GameTestRuntime.Create();
        var withGroup = new SceneObject("With Group");
        var own = withGroup.AddComponent<CanvasGroup>();
        withGroup.AddComponent<InvisibleUI>();
        // This object has no CanvasGroup of its own, so the component has to provide the one read
        // below.
        var without = new SceneObject("Without").AddComponent<InvisibleUI>();
        try
        {
            InvisibleUI.ToggleInvisible();
            Assert.True(InvisibleUI.IsInvisible());
            Assert.Equal(0f, own.Alpha);
            Assert.Equal(0f, without.GetComponent<CanvasGroup>()!.Alpha);

            var later = new SceneObject("Later").AddComponent<InvisibleUI>();
            Assert.Equal(0f, later.GetComponent<CanvasGroup>()!.Alpha);

            InvisibleUI.ToggleInvisible();
            Assert.False(InvisibleUI.IsInvisible());
            Assert.All(new[] { own, without.GetComponent<CanvasGroup>()!, later.GetComponent<CanvasGroup>()! }, g => Assert.Equal(1f, g.Alpha));
        }
        finally
        {
            // A failed assertion would otherwise leave the static switch on for later tests.
            // Setting it, unlike toggling, does no harm when it is already off.
            InvisibleUI.SetInvisible(false);
        }
    }
}
