using System.Diagnostics;

namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>A private virtual X display on a free number; stopped by its process id on dispose.</summary>
public sealed class XvfbDisplay : IDisposable
{
    static int s_nextTry = 90 + Environment.ProcessId % 200;

    readonly Process m_process;

    public int Number { get; }
    public string Name => $":{Number}";

    XvfbDisplay(Process process, int number)
    {
        m_process = process;
        Number = number;
    }

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static XvfbDisplay Start(int width = 540, int height = 960)
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed (bash scripts/install-deps.sh installs it)");
        Exception? last = null;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            int n = Interlocked.Increment(ref s_nextTry);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists(socket)) Thread.Sleep(25);
            if (!p.HasExited && File.Exists(socket)) return new XvfbDisplay(p, n);
            last = new InvalidOperationException($"Xvfb :{n} did not come up (exited: {p.HasExited})");
            Stop(p);
        }
        throw last ?? new InvalidOperationException("no free X display number found");
    }

    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose() => Stop(m_process);
}
