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
    public int SiloPort { get; }
    public IEnumerable<string> Output => m_output;

    NodeProcess(Process process, Uri url, int siloPort)
    {
        m_process = process;
        Url = url;
        SiloPort = siloPort;
    }

    static string ServerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Spherefront.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        return Path.Combine(dir.FullName, "server", "bin", configuration, "net10.0", "spherefront-server.dll");
    }

    public static async Task<NodeProcess> StartAsync(RedisServer redis, string clusterId, params string[] extra)
    {
        int http = FreePort.Next(), silo = FreePort.Next();
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                ServerDll(), "--cluster", redis.Url, "--urls", $"http://127.0.0.1:{http}", "--silo-port", silo.ToString(),
                "--cluster-id", clusterId,
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!extra.Contains("--log-level")) extra = [.. extra, "--log-level", "Warning"];
        foreach (var arg in extra) start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the node did not start");
        var node = new NodeProcess(process, new Uri($"http://127.0.0.1:{http}/"), silo);
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            node.m_output.Enqueue(e.Data);
            if (e.Data.StartsWith("spherefront-server: room service on", StringComparison.Ordinal)) ready.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) node.m_output.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        if (await Task.WhenAny(ready.Task, exited, Task.Delay(s_startTimeout)) != ready.Task)
        {
            await node.DisposeAsync();
            throw new InvalidOperationException("the node did not come up: " + string.Join(" | ", node.m_output));
        }
        return node;
    }

    /// <summary>kill -9: no goodbye to the cluster, its connections cut.</summary>
    public void Kill()
    {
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
