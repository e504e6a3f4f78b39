/*
 * Takes the real battle scene from its play button through victory to the next battle, and checks
 * the interface and the result card on the way. OpenBattle opens the scene and hands back the
 * runtime, which the caller must dispose, with its GameSimulation. The battle starts paused: one
 * test presses the button and waits out the fade, the others call SetCanStartGame to skip it and
 * later press L to win. The last test needs no battle and builds a result screen on an empty
 * canvas.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Presentation;

// The visibility switch is process-wide: tests that make marked interface parts do not overlap it.
/// <summary>The play button, the result screen and continue, in the real battle scene.</summary>
[Collection(InterfaceVisibility.NAME)]
public sealed class BattleScreensTests
{
    static (EngineRuntime runtime, GameSimulation host) OpenBattle()
    {
        var runtime = GameTestRuntime.Create();
        GameScenes.Register(runtime.Scenes.Catalog);
        // Debug keys are switched on before the scene opens because two tests end the battle by
        // pressing L.
        Services.Set(new GameRuntimeOptions { DebugKeys = true });
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        // The simulation is looked up only after a few frames, which give the requested scene time
        // to open; the continue test waits just as long.
        runtime.RunFrames(3);
        return (runtime, runtime.FindObjectOfType<GameSimulation>()!);
    }

    [Fact]
    public void The_play_button_hides_the_interface_until_its_fade_out_ends_then_releases_the_battle()
    {
        var (runtime, host) = OpenBattle();
        // A variable from a deconstructed tuple cannot carry using itself, so this second one
        // disposes the runtime when the test ends.
        using var _ = runtime;
        var button = (PreFightPlayButton)host.InterfaceLinking.preFightPlayButton!;
        // These groups fade against the button: at 0 while it is fully shown, at 1 once it is
        // gone.
        var groups = button.ReversedCanvasGroups;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.False(button.canStartGame);
        Assert.NotEmpty(groups);
        Assert.All(groups, g => Assert.Equal(0f, g.Alpha));
        // The same filter is asked again at the end: it holds the pause now and must be empty once
        // the battle is released.
        var paused = host.GetWorld()!.GetFilter<Spherefront.Ecs.EcsFilter<CGamePaused>>();
        Assert.False(paused.IsEmpty());

        button.OnButtonPressed();
        runtime.RunFrames(6);
        float mine = button.MyCanvasGroup!.Alpha;
        // Makes sure the fade is really under way, so that the next check compares values in
        // between, such as 0.7 on the button and 0.3 on the groups.
        Assert.InRange(mine, 0.05f, 0.95f);
        Assert.All(groups, g => Assert.Equal(1f - mine, g.Alpha, 4));

        // A second press while fading does not start the fade again.
        float time = button.Animation!.ClipTime;
        button.OnButtonPressed();
        runtime.RunFrame();
        // A restarted clip would have fallen back to its beginning, behind the time read before
        // the press.
        Assert.True(button.Animation.ClipTime > time);

        runtime.RunFrames(30);
        Assert.True(button.canStartGame);
        Assert.False(button.SceneObject.ActiveInHierarchy);
        Assert.All(groups, g => Assert.Equal(1f, g.Alpha));
        Assert.True(paused.IsEmpty());
    }

    [Fact]
    public void Killing_side_2_shows_YOU_WON_fades_the_interface_out_and_continue_opens_a_battle_without_pause_or_help()
    {
        var (runtime, host) = OpenBattle();
        using var _ = runtime;
        var backend = (NullBackend)runtime.Backend;
        ((PreFightPlayButton)host.InterfaceLinking.preFightPlayButton!).SetCanStartGame();
        runtime.RunFrames(2);
        var screen = (ResultScreen)host.InterfaceLinking.resultScreen!;
        Assert.False(screen.SceneObject.ActiveInHierarchy);

        // The key is held for exactly one frame and then released, so later frames do not see it
        // pressed.
        backend.PressKey(Key.L);
        runtime.RunFrame();
        backend.ReleaseKey(Key.L);
        runtime.RunFrames(40);
        Assert.True(screen.SceneObject.ActiveInHierarchy);
        Assert.Equal("YOU WON", screen.Message);
        // Invisible is not enough: parts at zero alpha must also stop taking input and blocking
        // rays, or they could catch taps meant for the card.
        Assert.All(screen.UiToHide, g =>
        {
            Assert.Equal(0f, g.Alpha);
            Assert.False(g.Interactable);
            Assert.False(g.BlocksRaycasts);
        });

        screen.OnContinuePressed();
        runtime.RunFrames(3);
        var next = runtime.FindObjectOfType<GameSimulation>()!;
        // Proves that the checks below look at the new battle and not at the finished one.
        Assert.NotSame(host, next);
        Assert.False(next.startPaused);
        Assert.False(next.showHelpMessages);
        var ui = next.InterfaceLinking;
        Assert.False(((PreFightPlayButton)ui.preFightPlayButton!).SceneObject.ActiveInHierarchy);
        Assert.False(((HelpMessage)ui.rotatePlanetHelpMessage!).messageIsVisible);
        Assert.False(((HelpMessage)ui.buildFactoryHelpMessage!).messageIsVisible);
        Assert.All(((ResultScreen)ui.resultScreen!).UiToHide, g => Assert.Equal(1f, g.Alpha));
    }

    [Fact]
    public void The_result_card_shows_the_length_of_the_battle_and_each_sides_figures()
    {
        var (runtime, host) = OpenBattle();
        using var _ = runtime;
        var backend = (NullBackend)runtime.Backend;
        // A while before the start does not count: the battle has not begun.
        runtime.RunFrames(120);
        ((PreFightPlayButton)host.InterfaceLinking.preFightPlayButton!).SetCanStartGame();
        // At 60 frames a second this is nine seconds. Had the 120 frames before the start counted
        // too, the card would say 0:11.
        runtime.RunFrames(60 * 9);
        backend.PressKey(Key.L);
        runtime.RunFrame();
        backend.ReleaseKey(Key.L);
        // The factories at the end: in nine seconds nothing has reached one yet, so every one built is still there.
        int factories = 0;
        foreach (var i in host.GetWorld()!.GetFilter<Spherefront.Ecs.EcsFilter<CFactory, CTeamId>>()) factories++;
        // Bots build on under the card; the card's figures are the battle's and stay as they were.
        runtime.RunFrames(40);

        var figures = runtime.FindObjectOfType<ResultFigures>()!;
        Assert.Equal("Battle length 0:09", figures.Length!.Value);
        Assert.InRange(figures.Tally.LengthSeconds, 8.9, 9.1);
        int built = figures.Tally.FactoriesBuilt(1) + figures.Tally.FactoriesBuilt(2);
        Assert.Equal(factories, built);
        // Without this, the comparison above could pass as zero against zero.
        Assert.True(built > 0, "the bot builds within nine seconds");
        // The card's second column belongs to side 2, with factories in row 0 and units in row 1.
        Assert.Equal(figures.Tally.FactoriesBuilt(2).ToString(System.Globalization.CultureInfo.InvariantCulture), figures.Other[0]!.Value);
        Assert.Equal(figures.Tally.UnitsMade(2).ToString(System.Globalization.CultureInfo.InvariantCulture), figures.Other[1]!.Value);
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Info), m => m.StartsWith("Result: YOU WON, battle length 0:09; factories built "));
    }

    /// <summary>
    /// A null winner sends the test to OnGameOver; other values go to OnGameWon, which puts the
    /// name in upper case before WON.
    /// </summary>
    public static TheoryData<string?, string> Lines => new()
    {
        { "YOU", "YOU WON" },
        { "Zebra", "ZEBRA WON" },
        { "", " WON" },
        { null, "GAME OVER" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_result_line_names_the_winner_in_upper_case_or_says_game_over(string? winner, string line)
    {
        using var runtime = GameTestRuntime.Create();
        var canvas = UiFactory.CreateCanvas("HUD");
        var hud = UiFactory.Rect("Battle UI", canvas.RectTransform);
        // Plays the part of the battle interface that the result screen has to fade out.
        var group = hud.SceneObject.AddComponent<CanvasGroup>();
        var screen = BattleScreens.ResultScreen(canvas.RectTransform, new[] { group });
        screen.SceneObject.SetActive(true);

        if (winner == null) screen.OnGameOver();
        else screen.OnGameWon(winner);

        Assert.Equal(line, screen.SomeoneWon!.Value);
        Assert.True(screen.GameFinished);
        // Taken at once: the group follows the fade group's alpha and no longer takes input.
        Assert.Equal(screen.MyCanvasGroup!.Alpha, group.Alpha);
        Assert.False(group.Interactable);
    }
}
