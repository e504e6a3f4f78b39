using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>
/// Reads where the debug menu's controls are from the lines it logs ("[Debug Menu] layout NAME=x,y,w,h; ..."),
/// so a test clicks them without depending on the layout's numbers.
/// </summary>
public static class DebugMenuLayout
{
    static readonly Regex s_layout = new(@"\[Debug Menu\] layout (.*)");

    /// <summary>A control's rectangle in window pixels.</summary>
    public readonly record struct Box(int X, int Y, int W, int H)
    {
        public int CenterX => X + W / 2;
        public int CenterY => Y + H / 2;
    }

    /// <summary>How many layout lines the app has logged.</summary>
    public static int Lines(AppRunner app) => s_layout.Matches(app.Output).Count;

    /// <summary>The newest layout line naming <paramref name="control"/>, once it appears after <paramref name="after"/> lines.</summary>
    public static (Box Box, int Lines) WaitForControl(AppRunner app, string control, int after, TimeSpan timeout)
    {
        var pattern = new Regex($@"(?:^|; ){Regex.Escape(control)}=(\d+),(\d+),(\d+),(\d+)(?:;|$)");
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var lines = s_layout.Matches(app.Output);
            for (int i = lines.Count - 1; i >= after; i--)
            {
                var m = pattern.Match(lines[i].Groups[1].Value.TrimEnd());
                if (!m.Success) continue;
                int P(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                return (new Box(P(1), P(2), P(3), P(4)), lines.Count);
            }
            Assert.False(app.HasExited, $"spherefront exited before showing \"{control}\". Output:\n{app.Output}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the debug menu never showed \"{control}\". Output:\n{app.Output}");
    }

    /// <summary>Waits until the newest layout line, after <paramref name="after"/>, names the corner button alone: the panel is closed.</summary>
    public static void WaitForClosed(AppRunner app, int after, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var lines = s_layout.Matches(app.Output);
            if (lines.Count > after && !lines[^1].Groups[1].Value.Contains(';')) return;
            Assert.False(app.HasExited, $"spherefront exited before the panel closed. Output:\n{app.Output}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the debug panel did not close. Output:\n{app.Output}");
    }
}
