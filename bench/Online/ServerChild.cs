/*
 * Runs a server in its own process so that its memory can be measured apart from the caller's.
 * StartAsync picks a port, launches the server through a shell and returns only once the health
 * address answers, so a caller can connect to Url at once. ResidentBytes needs the process still
 * running, and DisposeAsync ends it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Spherefront.Bench.Online;

/// <summary>The standalone room server as a child process on a free loopback port; its memory read from /proc.</summary>
sealed class ServerChild : IAsyncDisposable
{
    readonly Process m_process;

    public Uri Url { get; }

    ServerChild(Process process, Uri url)
    {
        m_process = process;
        Url = url;
        // Its lines are not the figures; they are dropped rather than left to fill a pipe.
        process.OutputDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("trimmed")) Console.WriteLine("server: " + e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null && (e.Data.Contains("fail") || e.Data.Contains("trimmed"))) Console.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <param name="dll">The server to run: this build's, or an older one for a before-and-after.</param>
    public static async Task<ServerChild> StartAsync(string dll, string arguments, int openFiles, IDictionary<string, string> environment)
    {
        int port;
        // Port 0 lets the system choose a free port; leaving the block releases it so the child
        // can bind it.
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        // The limit set by ulimit is inherited across exec, which replaces the shell, so the
        // process id that is killed and looked up in /proc is dotnet's own.
        var start = new ProcessStartInfo("/bin/sh", ["-c", $"ulimit -n {openFiles} && exec dotnet \"{dll}\" --urls http://127.0.0.1:{port} {arguments}"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (key, value) in environment) start.Environment[key] = value;
        var child = new ServerChild(Process.Start(start)!, new Uri($"http://127.0.0.1:{port}/"));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                // A refused connection, an error status or the one-second timeout lands in the
                // catch and is tried again; other exceptions leave the method.
                await http.GetStringAsync(new Uri(child.Url, "health"));
                return child;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                await Task.Delay(100);
            }
        }
        await child.DisposeAsync();
        throw new InvalidOperationException("the server did not start");
    }

    public long ResidentBytes()
    {
        // The kernel gives this figure in kB: "VmRSS: 2048 kB" yields 2048 * 1024 = 2097152 bytes.
        // Without such a line the result is 0.
        foreach (var line in File.ReadLines($"/proc/{m_process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        if (!m_process.HasExited) m_process.Kill();
        // Kill only requests the end, so the exit is awaited before the handle is released.
        await m_process.WaitForExitAsync();
        m_process.Dispose();
    }
}
