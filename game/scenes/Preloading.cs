using Ovlan.Analytics;
using Spherefront.Engine.Motion;

namespace Game;

/// <summary>The start-up hook: run once before the first scene is loaded, so every scene finds its services.</summary>
public static class Preloading
{
    public static void BeforeSceneLoad()
    {
        InitialiseTweening();
        Services.Set(new PlayerProfile());
        Services.Set(new GameRuntimeOptions { DebugKeys = DebugMenuPreloading.IsDebugMenuEnabled });
        StartAnalytics();
    }

    /// <summary>
    /// Sets up the current runtime's tweening facility with its default settings. The runtime must be current
    /// already: <see cref="GameStartup.Run"/> makes it so before calling the start-up.
    /// </summary>
    internal static void InitialiseTweening() => Tweens.Initialise();

    /// <summary>
    /// Starts the analytics module without a custom user id and without waiting for it: the returned task
    /// logs its own failures, and the rest of start-up goes on when it waits for the advertising identifier.
    /// </summary>
    internal static void StartAnalytics() => _ = AnalyticsModule.Initialize(null);
}
