using Game;
using Spherefront.Engine;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Scenes;

/// <summary>Settings shared by the test controllers; the tag shows which request a scene got.</summary>
public sealed class TestSettings : SceneSettings
{
    public string Tag = "default";

    public TestSettings() { }
    public TestSettings(string tag) => this.Tag = tag;
}

/// <summary>What the scenes of one runtime saw, in order; "|" marks the end of a frame.</summary>
internal sealed class SceneJournal
{
    public readonly List<string> Entries = new();

    public static SceneJournal Of(EngineRuntime runtime) => runtime.GetOrAddService(_ => new SceneJournal());

    public override string ToString() => string.Join(" ", Entries);
}

/// <summary>Writes "Short:tag" to the journal when its scene wakes.</summary>
public abstract class TestController<TController> : SceneController<TController, TestSettings>
    where TController : TestController<TController>
{
    protected override void OnAwake()
    {
        var shortName = typeof(TController).Name.Replace("Controller", "");
        SceneJournal.Of(Runtime!).Entries.Add(shortName + ":" + base.settings.Tag);
    }

    public TestSettings Settings => base.settings;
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
