namespace Spherefront.Online.Cluster.Tests;

/// <summary>A redis-server and nodes over it, all on loopback, all stopped by the test that started them.</summary>
sealed class TestCluster : IAsyncDisposable
{
    readonly List<NodeProcess> m_nodes = new();

    TestCluster(RedisServer redis) => Redis = redis;

    public RedisServer Redis { get; }
    public string Id { get; } = "test-" + Guid.NewGuid().ToString("N")[..12];
    public IReadOnlyList<NodeProcess> Nodes => m_nodes;

    public static async Task<TestCluster> StartAsync(int nodes, params string[] nodeOptions)
    {
        var cluster = new TestCluster(await RedisServer.StartAsync());
        try
        {
            // The first node forms the cluster; the others join it together.
            await cluster.AddNodeAsync(nodeOptions);
            await Task.WhenAll(Enumerable.Range(1, nodes - 1).Select(_ => cluster.AddNodeAsync(nodeOptions)));
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
        return cluster;
    }

    public async Task<NodeProcess> AddNodeAsync(params string[] nodeOptions)
    {
        var node = await NodeProcess.StartAsync(Redis, Id, nodeOptions);
        lock (m_nodes) m_nodes.Add(node);
        return node;
    }

    /// <summary>The nodes' output, for a failing test's message.</summary>
    public string Logs(int lastLines = 40) => string.Join("\n", m_nodes.Select((n, i) =>
        $"node {i}:\n  " + string.Join("\n  ", n.Output.TakeLast(lastLines))));

    public async ValueTask DisposeAsync()
    {
        await Task.WhenAll(m_nodes.Select(n => n.DisposeAsync().AsTask()));
        await Redis.DisposeAsync();
    }
}
