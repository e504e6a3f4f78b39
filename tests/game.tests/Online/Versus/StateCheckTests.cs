/*
 * Checks how a client notices that its battle has parted from a peer's. Own records this client's
 * hash for a tick and Peer another client's; once both are known for a tick they are compared,
 * whichever came first. Mismatch stays null while they agree and then keeps the first difference.
 */
using Game;

namespace Spherefront.Game.Tests.Online.Versus;

public class StateCheckTests
{
    /// <summary>
    /// The two hashes differ in the lowest bit alone, so a comparison that drops any of it would
    /// miss the fork.
    /// </summary>
    static readonly BattleStateHash s_a = new(12, 0xdeadbeef);
    static readonly BattleStateHash s_b = new(12, 0xdeadbeee);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fork_is_caught_whether_the_peer_s_hash_comes_before_or_after_this_client_s(bool peerFirst)
    {
        var check = new StateCheck();
        check.Own(60, s_a);
        check.Peer(2, 60, s_a);
        if (peerFirst)
        {
            check.Peer(2, 120, s_b);
            Assert.Null(check.Mismatch);
            check.Own(120, s_a);
        }
        else
        {
            check.Own(120, s_a);
            check.Peer(2, 120, s_b);
        }
        Assert.Equal(new StateMismatch(120, 2, s_a, s_b), check.Mismatch);
        // The first fork is the one reported.
        check.Own(180, s_a);
        check.Peer(3, 180, new BattleStateHash(1, 1));
        Assert.Equal(120, check.Mismatch!.Tick);
    }

    [Fact]
    public void Agreeing_clients_never_report_a_fork()
    {
        var check = new StateCheck();
        // Peer 2 reports before this client and peer 3 after it, so both orders are tried at each
        // of the 100 checks.
        for (int tick = 60; tick <= 6000; tick += 60)
        {
            check.Peer(2, tick, new BattleStateHash(tick, (uint)tick * 7));
            check.Own(tick, new BattleStateHash(tick, (uint)tick * 7));
            check.Peer(3, tick, new BattleStateHash(tick, (uint)tick * 7));
        }
        Assert.Null(check.Mismatch);
        Assert.Equal(s_a, BattleStateHash.Unpack(s_a.Packed));
    }
}
