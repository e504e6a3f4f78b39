/*
 * Checks which pause card buttons a battle keeps, comparing a replayed battle with one against the
 * bot. The replay test writes a small replay file, starts a battle from it and looks up the
 * buttons by name under the HUD canvas; it also measures the card's layout once some buttons are
 * gone. The card is not opened in either test, so the buttons are judged by their own active flag.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Game.Tests.Presentation;

/// <summary>A battle that shares its clock (a versus battle, a replay) keeps no card button that would leave the others.</summary>
public class SharedClockPauseCardTests
{
    /// <summary>
    /// A null path starts a battle against the bot; otherwise the request is set as a service in
    /// the start-up callback.
    /// </summary>
    static EngineRuntime StartBattle(string? replayPath) =>
        GameTestRuntime.StartBattle(new NullBackend(540, 960), 30, runtime =>
        {
            if (replayPath != null) runtime.SetService(new ReplayRequest(replayPath));
        });

    /// <summary>
    /// Inactive objects are searched too, so a hidden button is found and reported as not shown.
    /// Single throws when the name is absent or used twice under the canvas.
    /// </summary>
    static Spherefront.Engine.UI.RectTransform Rect(EngineRuntime runtime, string name) =>
        runtime.Find(BattleHud.CANVAS_NAME)!.GetComponentsInChildren<Spherefront.Engine.UI.RectTransform>(includeInactive: true)
            .Single(r => r.SceneObject.Name == name);

    static bool Shown(EngineRuntime runtime, string name) => Rect(runtime, name).SceneObject.ActiveSelf;

    [Fact]
    public void A_replayed_battle_has_no_restart_and_no_level_choice_and_does_not_pause_in_the_background()
    {
        // A fresh name for each run keeps runs at the same time out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), $"shared-card-{Guid.NewGuid():N}");
        try
        {
            string path = Path.Combine(dir, "replay.json");
            var config = BattleContent.LoadConfig();
            // The fingerprint is computed from the loaded config, so it follows changes to the
            // battle content.
            BattleReplayFile.Write(path, new BattleReplay(7, BattleConfigFingerprint.Of(config), 1, ["ANN", "BOB"],
                [new TimedCommand(6, BattleCommand.PlaceFactory(1, UnitType.Tank, new Vector3(0f, -2f, 0.5f)))], 600, "YOU WON", "1-00000000"));
            using var shared = StartBattle(path);
            var card = shared.Find(BattleHud.CANVAS_NAME)!.GetComponent<PauseCard>()!;
            Assert.False(card.PauseInBackground);
            Assert.False(Shown(shared, BattlePauseCard.RESTART_NAME));
            Assert.False(Shown(shared, "Hard Button"));
            Assert.True(Shown(shared, BattlePauseCard.LEAVE_NAME));
            Assert.True(Shown(shared, BattlePauseCard.RESUME_NAME));

            // The card closes up around what is left: everything inside it, no empty band where the level row was.
            var leave = Rect(shared, BattlePauseCard.LEAVE_NAME);
            var box = leave.ParentRect!;
            // Child positions are measured from the middle of the box. In a box 400 high the edges
            // lie at -200 and 200, and a child at 150 that is 80 high reaches 190 and fits.
            float half = box.SizeDelta.Y / 2f;
            for (int i = 0; i < box.ChildCount; i++)
            {
                if (box.GetChild(i) is Spherefront.Engine.UI.RectTransform { SceneObject.ActiveSelf: true } child)
                {
                    Assert.InRange(child.AnchoredPosition.Y + child.SizeDelta.Y / 2f, -half, half);
                    Assert.InRange(child.AnchoredPosition.Y - child.SizeDelta.Y / 2f, -half, half);
                }
            }
            var sound = Rect(shared, BattlePauseCard.SOUND_NAME);
            // The gap from the lower edge of the sound switch to the upper edge of the leave
            // button. With sound at 40 and leave at -80, both 60 high, it is 10 - (-50) = 60. A
            // gap left by a hidden row would exceed the upper limit, and crowded rows would fall
            // below the lower one.
            float band = (sound.AnchoredPosition.Y - sound.SizeDelta.Y / 2f) - (leave.AnchoredPosition.Y + leave.SizeDelta.Y / 2f);
            Assert.InRange(band, 20f, 120f);
        }
        finally
        {
            // The runtime is declared inside the try block and is disposed before this runs. The
            // folder may not exist if the set-up failed before the replay was written.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_battle_against_the_bot_keeps_every_card_button()
    {
        using var local = StartBattle(null);
        Assert.True(local.Find(BattleHud.CANVAS_NAME)!.GetComponent<PauseCard>()!.PauseInBackground);
        Assert.True(Shown(local, BattlePauseCard.RESTART_NAME));
        Assert.True(Shown(local, "Hard Button"));
    }
}
