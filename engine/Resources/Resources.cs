namespace Spherefront.Engine;

/// <summary>The current runtime's <see cref="ResourceLibrary"/> for game and module code.</summary>
public static class Resources
{
    public static ResourceLibrary Library => EngineRuntime.CurrentOrThrow.GetOrAddService(_ => new ResourceLibrary());

    public static void AddRoot(string directory) => Library.AddRoot(directory);

    /// <inheritdoc cref="ResourceLibrary.TryLoadText"/>
    public static bool TryLoadText(string resourcePath, out string text, out string? file, out string? error) =>
        Library.TryLoadText(resourcePath, out text, out file, out error);
}
