using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>A private virtual X display on a free number; stopped by its process id on dispose.</summary>
public sealed partial class XvfbDisplay : IDisposable
{
    const int SIGTERM = 15;
    const string START_LOCK = "/tmp/spherefront-xvfb-start.lock";
    static readonly object s_startLock = new();

    readonly Process m_process;

    public int Number { get; }
    public string Name => $":{Number}";

    XvfbDisplay(Process process, int number)
    {
        m_process = process;
        Number = number;
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Signal(int pid, int signal);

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

    /// <summary>
    /// Starts Xvfb on a random high display number, away from the low numbers people and other tools use.
    /// Starts are serialised, in this process and across test runs on the machine, because two servers
    /// starting at once can both claim a number whose stale lock file they each removed; the lock file must
    /// name our server afterwards, or we try another number.
    /// </summary>
    public static XvfbDisplay Start(int width = 540, int height = 960)
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed (bash scripts/install-deps.sh installs it)");
        lock (s_startLock)
        {
            using var machineLock = AcquireStartLock();
            string problem = "no free display number found";
            for (int attempt = 0; attempt < 8; attempt++)
            {
                int n = Random.Shared.Next(1000, 30000);
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var display = TryStart(xvfb, n, width, height, out problem);
                if (display != null) return display;
            }
            throw new InvalidOperationException(problem);
        }
    }

    static FileStream AcquireStartLock()
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // FileShare.None takes an exclusive advisory lock on Unix.
                return new FileStream(START_LOCK, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (sw.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }
        }
    }

    static XvfbDisplay? TryStart(string xvfb, int n, int width, int height, out string problem)
    {
        // -noreset: by default the server resets when its last client leaves, and refuses connections meanwhile;
        // the app's display check and each test's app are short-lived clients, so that happens all the time.
        var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var p = Process.Start(psi)!;
        int pid = p.Id;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{n}";
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists(socket)) Thread.Sleep(25);
        bool exited = p.HasExited, hasSocket = File.Exists(socket);
        int owner = LockOwner(n);
        if (exited || !hasSocket || owner != pid)
        {
            Stop(p);
            lock (errors) problem = $"Xvfb :{n} did not come up as ours (exited {exited}, socket {hasSocket}, lock owner {owner}, our pid {pid}): {errors}";
            return null;
        }
        problem = "";
        return new XvfbDisplay(p, n);
    }

    static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : -1;
        }
        catch (IOException)
        {
            return -1;
        }
    }

    /// <summary>SIGTERM first, so the server removes its lock file and socket; a kill only if it hangs.</summary>
    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                Signal(p.Id, SIGTERM);
                if (!p.WaitForExit(3000))
                {
                    p.Kill();
                    p.WaitForExit(3000);
                }
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose() => Stop(m_process);
}
