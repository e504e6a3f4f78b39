using System.Diagnostics;
using Spherefront.App;

namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>
/// Drives the window with xdotool on one display. Raylib samples input once per frame, so every
/// press is held for a while (down, wait, up); and the pointer reads (0,0) until the first motion
/// event, so <see cref="WakePointer"/> moves it before anything that clicks. Given the app (started with
/// --log-input), every press, release and drag step waits until a frame of the app has seen it, however long
/// its frames take; without it, presses are held for <see cref="HOLD"/>.
/// </summary>
public sealed class XdoDriver
{
    public static readonly TimeSpan HOLD = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan s_seenTimeout = TimeSpan.FromSeconds(60);

    readonly string m_display;
    readonly AppRunner? m_app;
    readonly int m_windowLeft;

    /// <param name="app">The app that gets the input, started with --log-input.</param>
    /// <param name="windowLeft">Where that app's window starts on the display: a drag's steps are logged in window pixels.</param>
    public XdoDriver(string display, AppRunner? app = null, int windowLeft = 0)
    {
        m_display = display;
        m_app = app;
        m_windowLeft = windowLeft;
    }

    int Seen(string what) => m_app == null ? 0 : CountOf(m_app.Output, $"[{InputLog.TAG}] {what}");

    static int CountOf(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Waits until the app has logged <paramref name="what"/> more often than <paramref name="before"/>; without an app, holds still.</summary>
    void AwaitSeen(string what, int before, TimeSpan hold)
    {
        if (m_app == null)
        {
            Thread.Sleep(hold);
            return;
        }
        var sw = Stopwatch.StartNew();
        while (Seen(what) <= before)
        {
            if (m_app.HasExited) throw new InvalidOperationException($"the app exited before it saw \"{what}\". Output:\n{m_app.Output}");
            if (sw.Elapsed > s_seenTimeout) throw new TimeoutException($"the app saw no \"{what}\" within {s_seenTimeout.TotalSeconds} s. Output:\n{m_app.Output}");
            Thread.Sleep(20);
        }
    }

    void Send(string what, params string[] args) => Send(what, HOLD, args);

    void Send(string what, TimeSpan hold, params string[] args)
    {
        int before = Seen(what);
        Check(args);
        AwaitSeen(what, before, hold);
    }

    public static bool IsInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>Waits until a window with this title is mapped; returns its id.</summary>
    /// <param name="app">When given, an app that exits first fails the wait at once, with its output.</param>
    public string WaitForWindow(string title, TimeSpan timeout, AppRunner? app = null)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (app != null && app.HasExited)
                throw new InvalidOperationException($"the app exited before its window \"{title}\" showed. Output:\n{app.Output}");
            var (code, output) = Run("search", "--onlyvisible", "--name", title);
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null) return id.Trim();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named \"{title}\" on {m_display} after {timeout.TotalSeconds} s. App output:\n{app?.Output}");
    }

    /// <summary>Waits until <paramref name="count"/> windows with this title are mapped; returns their ids.</summary>
    public IReadOnlyList<string> WaitForWindows(string title, int count, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var (code, output) = Run("search", "--onlyvisible", "--name", title);
            var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(i => i.Trim()).ToList();
            if (code == 0 && ids.Count >= count) return ids;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"fewer than {count} windows named \"{title}\" on {m_display} after {timeout.TotalSeconds} s");
    }

    /// <summary>Gives a window the keyboard: with two windows and no window manager, keys go to the focused one.</summary>
    public void Focus(string windowId) => Check("windowfocus", windowId);

    /// <summary>Moves a window's top-left corner (no window manager needed under Xvfb).</summary>
    public void MoveWindow(string windowId, int x, int y) => Check("windowmove", windowId, x.ToString(), y.ToString());

    /// <remarks>No --sync: xdotool would wait forever when the pointer already is at the target.</remarks>
    public void MoveTo(int x, int y) => Check("mousemove", x.ToString(), y.ToString());

    /// <summary>Two small moves, so the window has seen real motion.</summary>
    public void WakePointer(int x, int y)
    {
        MoveTo(x + 1, y + 1);
        Thread.Sleep(50);
        MoveTo(x, y);
        Thread.Sleep(50);
    }

    /// <param name="hold">
    /// Without an app to confirm: how long the button stays down and the pause after; longer than a frame, or
    /// the press is missed.
    /// </param>
    public void Click(int x, int y, TimeSpan? hold = null)
    {
        var h = hold ?? HOLD;
        MoveTo(x, y);
        Thread.Sleep(h);
        Send(InputLog.POINTER_DOWN, h, "mousedown", "1");
        Send(InputLog.POINTER_UP, h, "mouseup", "1");
    }

    /// <summary>What took the app's latest press: the interface object's name, or "nothing".</summary>
    public string LastPressTarget()
    {
        var app = m_app ?? throw new InvalidOperationException("only a driver bound to an app knows what its presses hit");
        string marker = $"[{InputLog.TAG}] {InputLog.POINTER_DOWN} ";
        int at = app.Output.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return "";
        int end = app.Output.IndexOf('\n', at);
        string line = app.Output[at..(end < 0 ? app.Output.Length : end)].TrimEnd();
        int on = line.IndexOf(InputLog.ON, StringComparison.Ordinal);
        return on < 0 ? "" : line[(on + InputLog.ON.Length)..];
    }

    /// <summary>
    /// Clicks until the press lands on <paramref name="target"/>: an interface that is still appearing (a fade in
    /// game time, slow on a loaded machine) lets the press through to what lies under it, so it is made again.
    /// Only for targets where a press on anything else there does nothing.
    /// </summary>
    public void ClickOn(int x, int y, string target, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Click(x, y);
            if (LastPressTarget() == target) return;
            if (sw.Elapsed > timeout) throw new TimeoutException($"no press on \"{target}\" at ({x},{y}) within {timeout.TotalSeconds} s; the last one took \"{LastPressTarget()}\". Output:\n{m_app!.Output}");
            Thread.Sleep(200);
        }
    }

    /// <summary>Like <see cref="Drag"/>, but pressed again (released where it was pressed) until the press lands on <paramref name="target"/>.</summary>
    public void DragFrom(int fromX, int fromY, string target, int toX, int toY, TimeSpan timeout, int steps = 10)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            MoveTo(fromX, fromY);
            Thread.Sleep(HOLD);
            Send(InputLog.POINTER_DOWN, "mousedown", "1");
            if (LastPressTarget() == target) break;
            Send(InputLog.POINTER_UP, "mouseup", "1");
            if (sw.Elapsed > timeout) throw new TimeoutException($"no press on \"{target}\" at ({fromX},{fromY}) within {timeout.TotalSeconds} s; the last one took \"{LastPressTarget()}\". Output:\n{m_app!.Output}");
            Thread.Sleep(200);
        }
        MoveHeld(fromX, fromY, toX, toY, steps);
        Send(InputLog.POINTER_UP, "mouseup", "1");
    }

    /// <summary>Presses at one point, moves in steps with the button held, releases at the other.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 10)
    {
        MoveTo(fromX, fromY);
        Thread.Sleep(HOLD);
        Send(InputLog.POINTER_DOWN, "mousedown", "1");
        MoveHeld(fromX, fromY, toX, toY, steps);
        if (m_app == null) Thread.Sleep(HOLD);
        Send(InputLog.POINTER_UP, "mouseup", "1");
    }

    void MoveHeld(int fromX, int fromY, int toX, int toY, int steps)
    {
        int lastX = fromX, lastY = fromY;
        for (int i = 1; i <= steps; i++)
        {
            int x = fromX + (toX - fromX) * i / steps, y = fromY + (toY - fromY) * i / steps;
            if ((x, y) == (lastX, lastY)) continue;
            // Each step seen on its own frame, so the drag moves in steps there too.
            if (m_app != null) Send($"{InputLog.POINTER_MOVED} {x - m_windowLeft},{y}\n", "mousemove", x.ToString(), y.ToString());
            else
            {
                MoveTo(x, y);
                Thread.Sleep(30);
            }
            (lastX, lastY) = (x, y);
        }
    }

    /// <summary>Presses and releases a key (xdotool key names, e.g. "F12", "Escape", "r").</summary>
    public void PressKey(string key)
    {
        Send(InputLog.KEY_DOWN, "keydown", key);
        Send(InputLog.KEY_UP, "keyup", key);
    }

    /// <param name="delayMs">Between keys; 0 sends them as fast as X takes them, several to a frame.</param>
    public void Type(string text, int delayMs = 60) => Check("type", "--delay", delayMs.ToString(System.Globalization.CultureInfo.InvariantCulture), text);

    /// <summary>Resizes a window (no window manager needed under Xvfb).</summary>
    public void ResizeWindow(string windowId, int width, int height) =>
        Check("windowsize", windowId, width.ToString(), height.ToString());

    void Check(params string[] args)
    {
        var (code, output) = Run(args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = m_display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
