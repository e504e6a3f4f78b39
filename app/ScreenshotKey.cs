/*
 * Adds two stages to the runtime that work together through one captured path. The input stage
 * sees the key press, makes the folder and sets the path; the render stage passes it to the frame
 * and clears it. A null path means that no picture is wanted.
 */
using System.Globalization;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.App;

/// <summary>F9 saves a picture of the window into the data folder's "screenshots" folder and says where.</summary>
public static class ScreenshotKey
{
    public const Key KEY = Key.F9;
    public const string FOLDER = "screenshots";

    public static void Install(EngineRuntime runtime, string? dataDirectory)
    {
        string folder = Path.Combine(dataDirectory ?? Path.GetTempPath(), FOLDER);
        string? pending = null;
        runtime.AddInputStage(() =>
        {
            if (!runtime.Input.GetKeyDown(KEY)) return;
            try
            {
                // Does nothing if the folder exists; made at each press, so one deleted during
                // play comes back.
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Logger.Warning($"No screenshot: the folder \"{folder}\" cannot be made: {e.Message}");
                return;
            }
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            pending = Path.Combine(folder, $"spherefront-{stamp}.png");
        });
        runtime.AddRenderStage(frame =>
        {
            if (pending == null) return;
            frame.ScreenshotPath = pending;
            Console.WriteLine($"screenshot: {pending}");
            // Cleared so that one press gives one picture, not one per frame.
            pending = null;
        });
    }
}
