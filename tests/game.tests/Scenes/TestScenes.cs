using Game;
using SceneQueue = Game.Scenes;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Scenes;

/// <summary>Settings shared by the test controllers; the tag shows which request a scene got.</summary>
public sealed class TestSettings : SceneSettings
{
    public string tag = "default";

    public TestSettings() { }
    public TestSettings(string tag) => this.tag = tag;
}

/// <summary>What the scenes of one runtime saw, in order; "|" marks the end of a frame.</summary>
internal sealed class SceneJournal
{
    public readonly List<string> entries = new();

    public static SceneJournal Of(EngineRuntime runtime) => runtime.GetOrAddService(_ => new SceneJournal());

    public override string ToString() => string.Join(" ", entries);
}

/// <summary>Writes "Short:tag" to the journal when its scene wakes.</summary>
public abstract class TestController<TController> : SceneController<TController, TestSettings>
    where TController : TestController<TController>
{
    protected override void OnAwake()
    {
        var shortName = typeof(TController).Name.Replace("Controller", "");
        SceneJournal.Of(Runtime!).entries.Add(shortName + ":" + settings.tag);
    }

    public TestSettings Settings => settings;
}

[SceneName("SceneA")] public sealed class AController : TestController<AController> { }
[SceneName("SceneB")] public sealed class BController : TestController<BController> { }
[SceneName("SceneHigh"), ScenePopupPriority(5)] public sealed class HighController : TestController<HighController> { }
[SceneName("PopupP")] public sealed class PController : TestController<PController> { }
[SceneName("PopupQ")] public sealed class QController : TestController<QController> { }
[SceneName("PopupTop"), ScenePopupPriority(3)] public sealed class TopController : TestController<TopController> { }
[SceneName("PopupAtA"), ScenePopupLocations(typeof(AController))] public sealed class AtAController : TestController<AtAController> { }
[SceneName("StartUpScene"), SceneStartUp] public sealed class StartUpController : TestController<StartUpController> { }
[SceneName("PlainScene")] public sealed class PlainController : TestController<PlainController> { }
// Its scene holds no controller, so nothing ever claims its entry.
[SceneName("EmptyScene")] public sealed class UnclaimedController : TestController<UnclaimedController> { }
// Its scene is not in the build list until a test registers it.
[SceneName("GhostScene")] public sealed class GhostController : TestController<GhostController> { }
public sealed class NoNameController : TestController<NoNameController> { }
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
        catalog.Register("EmptyScene", ctx => ctx.CreateObject("Nothing"));
    }

    public static void Add<T>(SceneBuildList catalog, string name) where T : ViewComponent, new() =>
        catalog.Register(name, ctx => ctx.CreateObject("Controller").AddComponent<T>());

    public SceneJournal Journal => SceneJournal.Of(Runtime);

    public string[] LoadedSceneNames => Runtime.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame();
            Journal.entries.Add("|");
        }
    }

    /// <summary>
    /// Runs steps separated by spaces: "S:A:tag" switch, "P:P:tag" popup, "F" one frame, "U:Scene" unload,
    /// "L:Scene" engine load outside the queue, "R:Scene" register a scene holding a GhostController.
    /// </summary>
    public void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(':');
            switch (parts[0])
            {
                case "F": Frame(); break;
                case "S": Request(parts[1], parts[2], popup: false); break;
                case "P": Request(parts[1], parts[2], popup: true); break;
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
