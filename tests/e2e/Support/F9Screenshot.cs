/*
 * Presses F9, waits for the app to log a new screenshot path, and copies that picture to the
 * caller's folder, replacing one of the same name.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>A screenshot as a player takes one (F9), kept under a name in a folder for a human look.</summary>
public static partial class F9Screenshot
{
    [GeneratedRegex(@"^screenshot: (.+\.png)\s*$", RegexOptions.Multiline)]
    private static partial Regex ShotLine();

    public static string Take(AppRunner app, XdoDriver driver, string folder, string name, TimeSpan timeout)
    {
        // Counted before the key press, so that a line from an earlier screenshot is not taken for
        // the new one.
        int before = ShotLine().Matches(app.Output).Count;
        driver.PressKey("F9");
        var sw = Stopwatch.StartNew();
        MatchCollection shots;
        while ((shots = ShotLine().Matches(app.Output)).Count <= before)
        {
            if (sw.Elapsed > timeout) Assert.Fail($"no screenshot within {timeout.TotalSeconds} s:\n{app.Output}");
            Thread.Sleep(100);
        }
        var path = shots[^1].Groups[1].Value.Trim();
        while (!File.Exists(path) && sw.Elapsed < timeout) Thread.Sleep(50);
        // The file can exist before it is fully written, so the copy waits a little longer.
        Thread.Sleep(200);
        var kept = Path.Combine(Directory.CreateDirectory(folder).FullName, name);
        File.Copy(path, kept, overwrite: true);
        return kept;
    }
}
