namespace Spherefront.Online.Cluster.Tests;

public class BatchOrderTests
{
    const long GAP = 100;

    /// <summary>Arrivals as (sequence, time); what went on after each, in order.</summary>
    public static TheoryData<(long Sequence, long At)[], string> CASES => new()
    {
        { [(0, 0), (1, 1), (2, 2)], "0|1|2" },
        // Out of order: each waits for the one before it.
        { [(1, 0), (2, 1), (0, 2)], "||0,1,2" },
        // Repeated or old batches are dropped, and stay dropped when a later gap is skipped.
        { [(0, 0), (0, 1), (1, 2), (0, 3)], "0||1|" },
        { [(0, 0), (0, 1), (2, 2), (3, 200)], "0|||2,3" },
        // One never comes: the later ones wait the gap time, then go on without it; it is dropped if it comes after all.
        { [(0, 0), (2, 10), (3, 50), (4, 120), (1, 130)], "0|||2,3,4|" },
        // A gap after a skip waits its own full gap time.
        { [(1, 0), (3, 150), (4, 200), (5, 260)], "|1||3,4,5" },
    };

    [Theory]
    [MemberData(nameof(CASES))]
    public void Batches_go_on_in_their_streams_order((long Sequence, long At)[] arrivals, string expected)
    {
        var order = new BatchOrder<long>();
        var steps = new List<string>();
        foreach (var (sequence, at) in arrivals)
        {
            var ready = new List<long>();
            order.Accept(sequence, sequence, at, GAP, ready);
            steps.Add(string.Join(",", ready));
        }
        Assert.Equal(expected, string.Join("|", steps));
    }
}
