namespace Spherefront.App;

/// <summary>
/// Checks a --screenshot path before the window opens, so a path that can never be written fails at
/// once and not after the frames have run. Missing folders are created when the shot is written.
/// </summary>
public static class ScreenshotTarget
{
    public static string Check(string value)
    {
        Flag.NonEmpty("--screenshot", value);
        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionsException($"--screenshot needs a file path, not \"{value}\"");
        }
        if (Directory.Exists(full)) throw new OptionsException($"--screenshot {value} is a folder, not a file");
        string? dir = Path.GetDirectoryName(full);
        // A file standing where one of the folders should be can never be written through.
        for (string? up = dir; up != null && !Directory.Exists(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) throw new OptionsException($"--screenshot {value}: {up} is a file, not a folder");
        }
        return value;
    }
}
