namespace Game;

/// <summary>The debug menu's start-up hook; the debug menu is off in this configuration.</summary>
public static class DebugMenuPreloading
{
    public static bool IsDebugMenuEnabled => false;

    public static void BeforeSceneLoad()
    {
    }
}
