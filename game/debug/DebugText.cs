namespace Game.Debug;

/// <summary>How the game's debug pages write values.</summary>
public static class DebugText
{
    public const string NONE = "—";

    public static string YesNo(bool value) => value ? "yes" : "no";
}
