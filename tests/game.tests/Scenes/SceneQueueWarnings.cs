namespace Spherefront.Game.Tests.Scenes;

/// <summary>The warnings of the scene queue and the controllers' settings, without the battle's own.</summary>
internal static class SceneQueueWarnings
{
    public static IEnumerable<string> Of(IEnumerable<string> warnings) =>
        warnings.Where(m => m.StartsWith("[Scenes] ", StringComparison.Ordinal) || m.StartsWith("Settings for '", StringComparison.Ordinal));
}
