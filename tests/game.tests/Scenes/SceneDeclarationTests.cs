/*
 * Checks how scene attributes on controller classes are read: the scene name, popup locations,
 * priority and start-up mark. The helpers are tried on the game's controllers and on small classes
 * declared here, and must give a default where a declaration is missing or null.
 * SceneAttributesCache sits in front of such a reader and must call it once per class.
 */
using Game;

namespace Spherefront.Game.Tests.Scenes;

public class SceneDeclarationTests
{
    [SceneName("Base"), ScenePopupLocations(typeof(AController)), ScenePopupPriority(7), SceneStartUp]
    class DeclaredBase { }
    /// <summary>
    /// It has no attributes of its own, so its row passes only if the helpers also read those of
    /// the base class.
    /// </summary>
    sealed class InheritsDeclarations : DeclaredBase { }
    /// <summary>
    /// Null arguments must read like missing attributes: an empty name and no locations, never
    /// null.
    /// </summary>
    [SceneName(null!), ScenePopupLocations(null!)]
    sealed class NullValues { }

    [Theory]
    [InlineData(typeof(GameSceneController), "GameScene", true)]
    [InlineData(typeof(LobbySceneController), "LobbyScene", true)]
    [InlineData(typeof(LoginSceneController), "LoginScene", true)]
    [InlineData(typeof(NameInputSceneController), "NameInputScene", true)]
    [InlineData(typeof(WelcomeSceneController), "WelcomeScene", false)]
    public void Game_controllers_declare_their_scene(Type controller, string sceneName, bool startUp)
    {
        Assert.Equal(sceneName, SceneManagerHelpers.GetSceneName(controller));
        Assert.Equal(startUp, SceneManagerHelpers.IsSceneStartUp(controller));
        Assert.Empty(SceneManagerHelpers.GetSceneLocations(controller));
        Assert.Equal(0, SceneManagerHelpers.GetScenePriority(controller));
    }

    [Theory]
    [InlineData(typeof(DeclaredBase), "Base", 1, 7, true)]
    [InlineData(typeof(InheritsDeclarations), "Base", 1, 7, true)]
    [InlineData(typeof(NullValues), "", 0, 0, false)]
    [InlineData(typeof(NoNameController), "", 0, 0, false)]
    public void Helpers_read_declarations_with_defaults(Type type, string name, int locations, int priority, bool startUp)
    {
        Assert.Equal(name, SceneManagerHelpers.GetSceneName(type));
        Assert.Equal(locations, SceneManagerHelpers.GetSceneLocations(type).Count);
        Assert.Equal(priority, SceneManagerHelpers.GetScenePriority(type));
        Assert.Equal(startUp, SceneManagerHelpers.IsSceneStartUp(type));
    }

    [Fact]
    public void Cache_reads_each_class_once_including_default_values()
    {
        var reads = new List<Type>();
        // The reader records each call, so the list shows which requests the cache could not
        // answer itself.
        var cache = new SceneAttributesCache<string>(t => { reads.Add(t); return SceneManagerHelpers.GetSceneName(t); });

        Assert.Equal("SceneA", cache.Get(typeof(AController)));
        Assert.Equal("", cache.Get(typeof(NoNameController)));
        Assert.Equal("SceneA", cache.Get(typeof(AController)));
        // An empty name is a valid cached result. A cache that took it for a miss would read this
        // class again and add a third entry to the list.
        Assert.Equal("", cache.Get(typeof(NoNameController)));

        Assert.Equal(new[] { typeof(AController), typeof(NoNameController) }, reads);
    }
}
