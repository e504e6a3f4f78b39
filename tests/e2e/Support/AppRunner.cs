using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Spherefront.App;

namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>Starts the built game (spherefront.dll) as a child process and collects its output.</summary>
public sealed class AppRunner : IDisposable
{
    readonly Process m_process;
    readonly StringBuilder m_output = new();

    public int ProcessId => m_process.Id;

    AppRunner(Process process)
    {
        m_process = process;
        m_process.OutputDataReceived += (_, e) => Append(e.Data);
        m_process.ErrorDataReceived += (_, e) => Append(e.Data);
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    void Append(string? line)
    {
        if (line == null) return;
        lock (m_output) m_output.AppendLine(line);
    }

    /// <summary>Standard output and error, interleaved as they arrived.</summary>
    public string Output
    {
        get { lock (m_output) return m_output.ToString(); }
    }

    /// <summary>The app's build output: next to the tests when it was copied, else its own bin folder.</summary>
    public static string AppDll()
    {
        var here = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(here, "spherefront.dll")) && File.Exists(Path.Combine(here, "spherefront.runtimeconfig.json")))
            return Path.Combine(here, "spherefront.dll");
        // tests/e2e/bin/<Configuration>/<tfm>/ → app/bin/<Configuration>/<tfm>/
        var tfmDir = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        var config = tfmDir.Parent!.Name;
        var root = tfmDir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "app", "bin", config, tfmDir.Name, "spherefront.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("Build the app first (dotnet build app)", dll);
        return dll;
    }

    /// <param name="display">X display name, or null to run with DISPLAY unset.</param>
    public static AppRunner Start(string? display, string workingDirectory, params string[] args) =>
        Start(display, workingDirectory, new Dictionary<string, string>(), args);

    /// <summary>A loopback port that was free a moment ago.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <param name="environment">
    /// Variables set for the app on top of the test's own environment. Unless they name a room service port,
    /// the app gets one of its own: on the machine's shared port it would meet other tests' apps and whatever
    /// else runs here, and a slow answer there delays its start.
    /// </param>
    public static AppRunner Start(string? display, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        // The tests read the game's log lines off the console, which a player's run keeps to warnings and errors.
        StartAsPlayer(display, workingDirectory, environment, args.Contains("--verbose") ? args : [.. args, "--verbose"]);

    /// <summary>Starts the app with exactly these flags, as a player would: the console shows warnings and errors only.</summary>
    public static AppRunner StartAsPlayer(string? display, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        psi.ArgumentList.Add(AppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment[RoomServiceResolver.PORT_VARIABLE] = FreePort().ToString();
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        return new AppRunner(Process.Start(psi)!);
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; fails at once, with the output, when the app exits first.</summary>
    public void WaitForOutput(string text, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (m_process.HasExited)
            {
                m_process.WaitForExit(); // drains the output readers
                if (Output.Contains(text, StringComparison.Ordinal)) return;
                throw new InvalidOperationException($"spherefront exited before it wrote \"{text}\". Output:\n{Output}");
            }
            if (sw.Elapsed > timeout)
                throw new TimeoutException($"spherefront wrote no \"{text}\" within {timeout.TotalSeconds} s. Output:\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits until the frame loop runs, so input reaches it: the window maps before the first frame, and what
    /// arrives before it is read in one go, a press and its release together, which is no press at all.
    /// </summary>
    public void WaitForFirstFrame(TimeSpan timeout) => WaitForOutput(GameHost.FIRST_FRAME_MESSAGE, timeout);

    /// <summary>Waits for exit and returns the exit code; kills the app and fails after the timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!m_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"spherefront did not exit within {timeout.TotalSeconds} s. Output:\n{Output}");
        }
        m_process.WaitForExit(); // drains the output readers
        return m_process.ExitCode;
    }

    public bool HasExited => m_process.HasExited;

    void Kill()
    {
        try
        {
            if (!m_process.HasExited)
            {
                m_process.Kill(entireProcessTree: true);
                m_process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        m_process.Dispose();
    }
}
