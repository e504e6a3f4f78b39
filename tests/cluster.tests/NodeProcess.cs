/*
 * Runs the server as a child dotnet process and returns it to the caller once it has printed its
 * ready line. Both public start methods supply options to a retrying StartAsync, which calls
 * TryStartAsync for each attempt. The process's output lines collect in m_output, which feeds the
 * start error, the retry decision and the logs of failing tests. The caller owns the node and must
 * dispose it, even after Kill.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Spherefront.Online.Cluster.Tests;

/// <summary>One node: the standalone server started with --cluster, as an operator would start it.</summary>
sealed class NodeProcess : IAsyncDisposable
{
    static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(60);

    readonly Process m_process;
    readonly ConcurrentQueue<string> m_output = new();

    public Uri Url { get; }
    public int ProcessId => m_process.Id;
    public IEnumerable<string> Output => m_output;

    NodeProcess(Process process, Uri url)
    {
        m_process = process;
        Url = url;
    }

    /// <summary>
    /// Climbs from the test's own folder to the one holding Spherefront.slnx, then picks the server
    /// build of the same configuration: a base folder of /repo/tests/x/bin/Debug/net10.0/ gives
    /// /repo/server/bin/Debug/net10.0/spherefront-server.dll.
    /// </summary>
    static string ServerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Spherefront.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        return Path.Combine(dir.FullName, "server", "bin", configuration, "net10.0", "spherefront-server.dll");
    }

    /// <summary>
    /// The options go in as a function, so each attempt draws a new silo port instead of repeating
    /// the taken one.
    /// </summary>
    public static Task<NodeProcess> StartAsync(RedisServer redis, string clusterId, params string[] extra) =>
        StartAsync(() => ["--cluster", redis.Url, "--silo-port", FreePort.Next().ToString(), "--cluster-id", clusterId, .. extra]);

    /// <summary>The same server without --cluster: the single process.</summary>
    public static Task<NodeProcess> StartAloneAsync(params string[] extra) => StartAsync(() => extra);

    /// <summary>The machine is shared: a free port can be taken before the node binds it, so a start may try again on others.</summary>
    static async Task<NodeProcess> StartAsync(Func<string[]> options)
    {
        // Two failures can be retried; the third escapes, as does any error without "already in
        // use". That text is found in the node's own output, which TryStartAsync puts into its
        // exception message.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await TryStartAsync(options());
            }
            catch (InvalidOperationException e) when (attempt < 3 && e.Message.Contains("already in use")) { }
        }
    }

    static async Task<NodeProcess> TryStartAsync(string[] extra)
    {
        int http = FreePort.Next();
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { ServerDll(), "--urls", $"http://127.0.0.1:{http}" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Defaults are added only where the caller did not name the option, so a test's own value
        // stands.
        if (!extra.Contains("--log-level")) extra = [.. extra, "--log-level", "Warning"];
        // Every client here comes from 127.0.0.1, as every client behind a balancer comes from the balancer.
        if (!extra.Contains("--max-connections-per-address")) extra = [.. extra, "--max-connections-per-address", "0"];
        foreach (var arg in extra) start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the node did not start");
        var node = new NodeProcess(process, new Uri($"http://127.0.0.1:{http}/"));
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            node.m_output.Enqueue(e.Data);
            // Readiness hangs on this exact prefix: if the server words it differently, a healthy
            // node is killed after 60 seconds and reported as not started.
            if (e.Data.StartsWith("spherefront-server: room service on", StringComparison.Ordinal)) ready.TrySetResult();
        };
        // Standard error has to be read too, since a redirected pipe nobody empties can fill up
        // and block the node.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) node.m_output.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        // Ready, exit and timeout race here, so a node that dies early fails the start without
        // waiting out the full minute.
        if (await Task.WhenAny(ready.Task, exited, Task.Delay(s_startTimeout)) != ready.Task)
        {
            // Disposing comes before the message is built: it waits for the exit and the end of
            // the redirected output, so the last lines are in the queue.
            await node.DisposeAsync();
            throw new InvalidOperationException("the node did not come up: " + string.Join(" | ", node.m_output));
        }
        return node;
    }

    /// <summary>The process's resident memory now, in bytes.</summary>
    public long ResidentBytes()
    {
        // Linux gives this value in kB: "VmRSS: 2048 kB" splits into three parts, and the second
        // times 1024 makes 2097152 bytes.
        foreach (var line in File.ReadLines($"/proc/{m_process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        throw new InvalidOperationException("no VmRSS line");
    }

    /// <summary>kill -9: no goodbye to the cluster, its connections cut.</summary>
    public void Kill()
    {
        // Does nothing on a node that has already exited; otherwise it returns only when the
        // process is gone. The Process object stays open for the later DisposeAsync.
        if (m_process.HasExited) return;
        m_process.Kill();
        m_process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (!m_process.HasExited) m_process.Kill();
        await m_process.WaitForExitAsync();
        m_process.Dispose();
    }
}
