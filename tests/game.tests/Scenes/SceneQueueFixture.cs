/*
 * Gives a test a fresh runtime with one small scene per controller, and turns a short script into
 * queue requests, frames and unloads. Run splits the script and carries out each step, Request
 * picks the typed queue call, and Frame advances the engine and marks the journal. The controllers
 * write to the same journal as they wake, so it ends up showing what loaded in which frame.
 * Requests go through the static queue, so the fixture must exist before the first of them.
 */
using Spherefront.Engine;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Scenes;

/// <summary>A runtime with the test scenes registered, and a small script language to drive the queue.</summary>
internal sealed class SceneQueueFixture : IDisposable
{
    public EngineRuntime Runtime { get; }

    public SceneQueueFixture()
    {
        Runtime = GameTestRuntime.Create();
        var catalog = Runtime.Scenes.Catalog;
        Add<AController>(catalog, "SceneA");
        Add<BController>(catalog, "SceneB");
        Add<HighController>(catalog, "SceneHigh");
        Add<PController>(catalog, "PopupP");
        Add<QController>(catalog, "PopupQ");
        Add<TopController>(catalog, "PopupTop");
        Add<AtAController>(catalog, "PopupAtA");
        Add<StartUpController>(catalog, "StartUpScene");
        Add<PlainController>(catalog, "PlainScene");
        // No controller sits in this scene, so a queue entry that loads it is never claimed.
        catalog.Register("EmptyScene", ctx => ctx.CreateObject("Nothing"));
    }

    /// <summary>
    /// The builder runs at every load, so loading one scene twice gives two separate controllers.
    /// </summary>
    public static void Add<T>(SceneBuildList catalog, string name) where T : ViewComponent, new() =>
        catalog.Register(name, ctx => ctx.CreateObject("Controller").AddComponent<T>());

    public SceneJournal Journal => SceneJournal.Of(Runtime);

    public string[] LoadedSceneNames => Runtime.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame();
            // The bar is added after the frame and closes it: in "A:a1 | B:b1 |" each controller
            // woke in a frame of its own.
            Journal.Entries.Add("|");
        }
    }

    /// <summary>
    /// Runs steps separated by spaces: "S:A:tag" switch, "P:P:tag" popup, "F" one frame, "U:Scene" unload,
    /// "L:Scene" engine load outside the queue, "R:Scene" register a scene holding a GhostController.
    /// </summary>
    public void Run(string script)
    {
        // No frame passes between steps unless an F asks for it, so "S:A:a1 S:B:b1 F" makes both
        // requests before the same frame. Spaces and colons are separators, so a tag cannot
        // contain either.
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(':');
            switch (parts[0])
            {
                case "F": Frame(); break;
                case "S": Request(parts[1], parts[2], popup: false); break;
                case "P": Request(parts[1], parts[2], popup: true); break;
                // U and L act on the engine directly. The null checks stop the test at a step that
                // started nothing, where it would otherwise show up later as a puzzling journal.
                case "U": Assert.NotNull(Runtime.Scenes.UnloadSceneAsync(parts[1])); break;
                case "L": Assert.NotNull(Runtime.Scenes.LoadSceneAsync(parts[1])); break;
                case "R": Add<GhostController>(Runtime.Scenes.Catalog, parts[1]); break;
                default: throw new ArgumentException($"unknown step \"{step}\"");
            }
        }
    }

    void Request(string controller, string tag, bool popup)
    {
        var settings = new TestSettings(tag);
        // Type arguments are fixed at compile time, so each pair of controller and kind needs its
        // own case. A pair that is not listed throws, so a typing error cannot pass for a request
        // the queue ignored.
        switch (controller, popup)
        {
            case ("A", false): SceneQueue.SwitchTo<AController, TestSettings>(settings); break;
            case ("B", false): SceneQueue.SwitchTo<BController, TestSettings>(settings); break;
            case ("High", false): SceneQueue.SwitchTo<HighController, TestSettings>(settings); break;
            case ("Unclaimed", false): SceneQueue.SwitchTo<UnclaimedController, TestSettings>(settings); break;
            case ("Ghost", false): SceneQueue.SwitchTo<GhostController, TestSettings>(settings); break;
            case ("A", true): SceneQueue.OpenPopup<AController, TestSettings>(settings); break;
            case ("P", true): SceneQueue.OpenPopup<PController, TestSettings>(settings); break;
            case ("Q", true): SceneQueue.OpenPopup<QController, TestSettings>(settings); break;
            case ("Top", true): SceneQueue.OpenPopup<TopController, TestSettings>(settings); break;
            case ("AtA", true): SceneQueue.OpenPopup<AtAController, TestSettings>(settings); break;
            default: throw new ArgumentException($"no request for {controller} (popup {popup})");
        }
    }

    public void Dispose() => Runtime.Shutdown();
}
