/*
 * Tests the scene queue: the order in which switches and popups load, how a waking controller gets
 * its settings, and what is logged when something is missing. A request adds an entry to
 * ScenesToShow; once its scene loads, the controller that wakes there claims the entry, which
 * removes it and hands over the settings. Requests, loads and unloads each make the queue look for
 * the next scene. Tests drive this through a SceneQueueFixture, then compare the journal, the
 * loaded scenes and the captured log.
 */
using Game;
using Spherefront.Engine;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Scenes;

public class SceneQueueTests
{
    /// <summary>
    /// Logged for an entry whose load has finished although no controller claimed it.
    /// </summary>
    const string NOT_DELETED = "[Scenes] Scene 'UnclaimedController' was already loaded but was not deleted from the queue. Que pasa?";

    // Each row: the script, what the scenes saw ("Short:tag" when a controller woke, "|" per frame), the scenes loaded at the end.
    public static TheoryData<string, string, string, string> Sequences => new()
    {
        {
            "two switches in one frame: the second waits for the first, then replaces it",
            "S:A:a1 S:B:b1 F F F", "A:a1 | B:b1 | |", "SceneB"
        },
        {
            "a popup behind a waiting switch: the switch goes first whatever the order",
            "S:B:b P:P:p1 S:A:a1 F F F F", "B:b | A:a1 | P:p1 | |", "SceneA PopupP"
        },
        {
            "a switch beats a popup even of higher priority",
            "S:B:b S:A:a1 P:Top:t1 F F F F", "B:b | A:a1 | Top:t1 | |", "SceneA PopupTop"
        },
        {
            "one popup at a time: the second opens once the first is unloaded",
            "S:A:a F P:P:p1 P:Q:q1 F F U:PopupP F F F", "A:a | P:p1 | | | Q:q1 | |", "SceneA PopupQ"
        },
        {
            "a popup waits until one of its locations is loaded",
            "S:B:b F P:AtA:x F F S:A:a F F F", "B:b | | | A:a | AtA:x | |", "SceneA PopupAtA"
        },
        {
            "a popup opens at once on top of a loaded location",
            "S:A:a F P:AtA:x F", "A:a | AtA:x |", "SceneA PopupAtA"
        },
        {
            "switch priorities: the higher goes first, ties to the earlier, the same class twice loads twice",
            "S:B:b0 S:A:a1 S:High:h1 S:A:a2 F F F F F", "B:b0 | High:h1 | A:a1 | A:a2 | |", "SceneA"
        },
        {
            "popup priorities: the higher goes first and the other waits for it to close",
            "S:B:b P:P:p1 P:Top:t1 F F F U:PopupTop F F", "B:b | Top:t1 | | | P:p1 |", "SceneB PopupP"
        },
        {
            "popup tie: the earlier request goes first",
            "S:B:b P:Q:q1 P:P:p1 F F U:PopupQ F F", "B:b | Q:q1 | | P:p1 |", "SceneB PopupP"
        },
        {
            "same class as popup then switch: the claim takes the loading entry, the other loads afterwards",
            "S:B:b P:A:pop S:A:sw F F F F", "B:b | A:sw | A:pop | |", "SceneA SceneA"
        },
        {
            "an unclaimed finished load no longer blocks the queue",
            "S:Unclaimed:u S:A:a F F F", "| A:a | |", "SceneA"
        },
        {
            "a scene the build list lacks stays queued and loads once it exists",
            "S:Ghost:g F R:GhostScene S:A:a F F F", "| Ghost:g | A:a | |", "SceneA"
        },
        {
            "a start-up scene opened outside the queue gets default settings",
            "L:StartUpScene F", "StartUp:default |", "StartUpScene"
        },
        {
            "a plain scene opened outside the queue falls back to default settings",
            "L:PlainScene F", "Plain:default |", "PlainScene"
        },
    };

    /// <summary>
    /// Together the rows fix these rules: one load at a time, switches before popups, higher
    /// priority first within a kind, ties to the earlier request, and one popup open at a time. A
    /// switch replaces the scene before it while a popup is added on top, so the final list can
    /// hold two names.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Queue_loads_requests_in_the_expected_order(string behaviour, string script, string expectedJournal, string expectedLoaded)
    {
        using var fixture = new SceneQueueFixture();
        // Take "S:B:b0 S:A:a1 S:High:h1 S:A:a2". B finds the queue idle and starts loading at
        // once, so High cannot overtake it. Of the three left waiting, High goes first, then a1
        // and a2 in the order requested, one per frame: "B:b0 | High:h1 | A:a1 | A:a2 |".
        fixture.Run(script);
        // The tags also show which entry was claimed. In "S:B:b P:A:pop S:A:sw" two entries share
        // a class and the switch loads first, so the waking controller must take the entry that is
        // loading; taking the first of its class would show pop in place of sw.
        Assert.True(expectedJournal == fixture.Journal.ToString(), $"{behaviour}: saw \"{fixture.Journal}\"");
        Assert.Equal(expectedLoaded.Split(' '), fixture.LoadedSceneNames);
        // A claimed entry must be gone by now. UnclaimedController is exempt because its entry
        // stays in the queue for good.
        Assert.DoesNotContain(SceneQueue.Manager.ScenesToShow, q => q.sceneType != typeof(UnclaimedController));
    }

    [Fact]
    public void Request_without_scene_name_logs_error_and_queues_nothing()
    {
        using var fixture = new SceneQueueFixture();
        SceneQueue.SwitchTo<NoNameController, TestSettings>(new TestSettings());
        // Both kinds of request must refuse a controller without a scene name, hence two errors
        // below.
        SceneQueue.OpenPopup<NoNameController, TestSettings>(new TestSettings());

        Assert.Equal(2, GameTestRuntime.Messages(LogLevel.Error).Count(m => m == "[Scenes] Scene controller 'NoNameController' doesn't specify scene name!"));
        Assert.Empty(SceneQueue.Manager.ScenesToShow);
    }

    [Fact]
    public void Load_of_entry_without_scene_name_fails_with_null_reference()
    {
        using var fixture = new SceneQueueFixture();
        // The entry is made by hand and given straight to the loader, because a normal request
        // would have been turned away before this point.
        var entry = new QueuedScene(typeof(NoNameController), false, null);
        var error = Assert.Throws<NullReferenceException>(() => SceneQueue.Manager.LoadSceneAsync(entry));
        Assert.Equal("No scene name specified for scene NoNameController!", error.Message);
        // The exception must come before an operation is stored, or the entry would look as if it
        // were loading.
        Assert.Null(entry.sceneLoadingOperation);
    }

    [Fact]
    public void Unclaimed_load_is_reported_at_every_evaluation_and_never_loaded_again()
    {
        using var fixture = new SceneQueueFixture();
        // The scene loads but holds no controller, so the entry stays and is reported for the
        // first time.
        fixture.Run("S:Unclaimed:u F");
        Assert.Equal(new[] { NOT_DELETED }, GameTestRuntime.Messages(LogLevel.Error));

        fixture.Run("S:A:a F S:B:b F");
        // Once more for each evaluation: A requested, EmptyScene unloaded, A loaded, B requested, A unloaded, B loaded.
        Assert.Equal(7, GameTestRuntime.Messages(LogLevel.Error).Count(m => m == NOT_DELETED));
        Assert.Equal("| A:a | B:b |", fixture.Journal.ToString());
        // The one entry left is still the first: it neither loads again nor holds up A and B.
        Assert.Single(SceneQueue.Manager.ScenesToShow, q => q.sceneType == typeof(UnclaimedController));
    }

    [Fact]
    public void Plain_scene_outside_queue_warns_not_found_then_settings_once()
    {
        using var fixture = new SceneQueueFixture();
        fixture.Run("L:PlainScene F");
        var controller = fixture.Runtime.FindObjectOfType<PlainController>()!;
        // The controller already read its settings on waking, to write its journal entry. This
        // further read must return the stored default without a second warning.
        _ = controller.Settings;

        Assert.Equal(new[]
        {
            "[Scenes] Scene 'PlainController' was not found in the scenes queue. Did you load it outside of 'Scenes' module?",
            "Settings for 'PlainController' were not set, using default value...",
        }, GameTestRuntime.Messages(LogLevel.Warning));
        Assert.Equal("default", controller.Settings.Tag);
    }

    [Fact]
    public void Start_up_scene_outside_queue_gives_defaults_silently()
    {
        using var fixture = new SceneQueueFixture();
        // The route is the same as for the plain scene, but a start-up scene is expected to open
        // without a queue entry, so neither warning may appear.
        fixture.Run("L:StartUpScene F");
        Assert.Equal("default", fixture.Runtime.FindObjectOfType<StartUpController>()!.Settings.Tag);
        Assert.Empty(GameTestRuntime.Messages(LogLevel.Warning));
        Assert.Empty(GameTestRuntime.Messages(LogLevel.Error));
    }

    [Fact]
    public void Queued_settings_object_reaches_the_controller()
    {
        using var fixture = new SceneQueueFixture();
        var sent = new TestSettings("handed over");
        SceneQueue.SwitchTo<AController, TestSettings>(sent);
        fixture.Frame();
        // The controller must receive the very object that was sent, not a copy with the same tag.
        Assert.Same(sent, fixture.Runtime.FindObjectOfType<AController>()!.Settings);
        Assert.Empty(GameTestRuntime.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Null_settings_in_a_request_give_defaults_with_the_settings_warning()
    {
        using var fixture = new SceneQueueFixture();
        // The entry is still queued and claimed, so there is no warning about a scene missing from
        // the queue, just the one about its settings.
        SceneQueue.SwitchTo<AController, TestSettings>(null);
        fixture.Frame();
        Assert.Equal("A:default |", fixture.Journal.ToString());
        Assert.Equal(new[] { "Settings for 'AController' were not set, using default value..." }, GameTestRuntime.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Popup_unloads_itself_and_leaves_the_switch_scene()
    {
        using var fixture = new SceneQueueFixture();
        fixture.Run("S:A:a F P:P:p F");
        Assert.Equal(new[] { "PopupP" }, SceneQueue.Manager.CachedOpenPopups);

        fixture.Runtime.FindObjectOfType<PController>()!.UnloadScene();
        fixture.Frame();

        Assert.Equal(new[] { "SceneA" }, fixture.LoadedSceneNames);
        // CachedOpenPopups is a stored list, so the queue is evaluated once more before the check;
        // the test does not rely on the unload alone to refresh it.
        SceneQueue.Manager.TryToShowNextScene();
        Assert.Empty(SceneQueue.Manager.CachedOpenPopups);
    }

    [Fact]
    public void Queue_object_is_kept_alive_once_across_switches()
    {
        using var fixture = new SceneQueueFixture();
        // Each switch unloads the scene before it, so a queue object living in one of those scenes
        // would be lost; it has to sit in the keep-alive scene.
        fixture.Run("S:A:a F S:B:b F S:A:a2 F");

        var holders = fixture.Runtime.FindObjectsOfType<SceneManagerWrapper>();
        var holder = Assert.Single(holders);
        Assert.Equal(SceneQueue.MANAGER_OBJECT_NAME, holder.SceneObject.Name);
        Assert.Same(fixture.Runtime.Scenes.KeepAliveScene, holder.SceneObject.Scene);
    }

    [Fact]
    public void Each_runtime_gets_its_own_queue()
    {
        using var first = new SceneQueueFixture();
        first.Run("S:A:a F");
        // The queue is held here because Manager answers for the current runtime and gives another
        // object once the second fixture exists.
        var firstQueue = SceneQueue.Manager;

        using var second = new SceneQueueFixture();
        second.Run("S:B:b F");

        Assert.NotSame(firstQueue, SceneQueue.Manager);
        // The first runtime is still open, so its unchanged scene shows that the later request
        // went to the second queue alone.
        Assert.Equal(new[] { "SceneA" }, first.LoadedSceneNames);
        Assert.Equal(new[] { "SceneB" }, second.LoadedSceneNames);
        Assert.Single(second.Runtime.FindObjectsOfType<SceneManagerWrapper>());
    }
}
