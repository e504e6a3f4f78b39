namespace Spherefront.Online.Cluster.Tests;

/// <summary>One cluster of three nodes shared by the tests of a class that leave it whole.</summary>
public sealed class ThreeNodes : IAsyncLifetime
{
    TestCluster? m_cluster;

    internal TestCluster Cluster => m_cluster!;

    public async Task InitializeAsync() => m_cluster = await TestCluster.StartAsync(3);

    public async Task DisposeAsync()
    {
        if (m_cluster != null) await m_cluster.DisposeAsync();
    }
}
