using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;
using UDM;

namespace Game;

/// <summary>
/// The debug menu's start-up hook: with <c>--debug-menu</c> it puts the debug panel on a canvas of its own that
/// outlives scene loads, so its button sits in a corner of every scene (inside the safe area); otherwise it does
/// nothing, in every build.
/// </summary>
public static class DebugMenuPreloading
{
    public const string CANVAS_NAME = "Debug Menu Canvas";
    /// <summary>Above every scene's interface, below the drop-down lists that open over everything.</summary>
    const int SORTING_ORDER = 20000;

    /// <summary>Whether this run shows the debug menu: only when <c>--debug-menu</c> asked for it, never headless.</summary>
    public static bool IsDebugMenuEnabled =>
        EngineRuntime.Current?.GetService<LaunchOptions>() is { DebugMenu: true, Headless: false };

    public static void BeforeSceneLoad()
    {
        if (IsDebugMenuEnabled) Create();
    }

    /// <summary>The kept-alive canvas with the panel; made once per runtime.</summary>
    public static DebugMenuController Create()
    {
        var existing = Objects.FindObjectOfType<DebugMenuController>(includeInactive: true);
        if (existing != null) return existing;
        var canvas = UiFactory.CreateCanvas(CANVAS_NAME, SORTING_ORDER);
        Objects.KeepAlive(canvas.SceneObject);
        var screen = UiObjects.EnsureRect(canvas.SceneObject);
        var safe = SafeAreaContainer.Create(screen).RectTransform;
        var controller = DebugMenuPanel.Build(screen, safe);
        // Asked for on the command line: scripted drivers read where the controls are from the log.
        controller.LogLayout = EngineRuntime.Current?.GetService<LaunchOptions>()?.DebugMenu == true;
        return controller;
    }
}
