using Spherefront.Engine;

namespace Game.Content;

/// <summary>The game's scenes, registered with a runtime at start-up; the app opens <see cref="StartScene"/>.</summary>
public static class ContentCatalog
{
    public static string StartScene => ArenaScene.NAME;

    public static void RegisterAll(SceneBuildList scenes)
    {
        RegisterArena(scenes);
        UiGallery.Register(scenes);
    }

    public static void RegisterArena(SceneBuildList scenes) => scenes.Register(ArenaScene.NAME, ArenaScene.Build);
}
