/*
 * Checks how long a rejoin ticket stays in the preferences and what clears it. Keep stores the
 * ticket with an end time derived from the moment given; Load returns it up to that time and
 * otherwise returns null and removes what was stored.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Online.Client;

namespace Spherefront.Game.Tests.Online.Versus;

public class StoredRejoinTicketTests
{
    static readonly DateTimeOffset s_now = new(2027, 1, 3, 19, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_kept_ticket_is_there_until_it_expires_then_gone_and_its_token_never_prints()
    {
        using var runtime = new EngineRuntime(new NullBackend(), new EngineOptions());
        var ticket = new RejoinTicket("room-1", "SECRET0123");
        StoredRejoinTicket.Keep(runtime.Preferences, ticket, s_now);

        // The end time itself still counts: the ticket loads at exactly KEEP and is gone one
        // second later.
        Assert.Equal(ticket, StoredRejoinTicket.Load(runtime.Preferences, s_now + StoredRejoinTicket.KEEP));
        Assert.DoesNotContain("SECRET", ticket.ToString());
        Assert.Null(StoredRejoinTicket.Load(runtime.Preferences, s_now + StoredRejoinTicket.KEEP + TimeSpan.FromSeconds(1)));
        Assert.False(runtime.Preferences.HasKey(StoredRejoinTicket.TOKEN_KEY));
    }

    /// <summary>
    /// Read as Unix seconds, 1799002830 is 30 seconds after s_now, so the rows with it are refused
    /// for their room or token, not their age. 1798916400 is one day before s_now.
    /// </summary>
    [Theory]
    [InlineData("", "SECRET", "1799002830")]
    [InlineData("room-1", "", "1799002830")]
    [InlineData("room-1", "SECRET", "soon")]
    [InlineData("room-1", "SECRET", "-5")]
    [InlineData("room-1", "SECRET", "1798916400")]
    public void A_damaged_ticket_is_cleared_not_tried(string room, string token, string until)
    {
        using var runtime = new EngineRuntime(new NullBackend(), new EngineOptions());
        runtime.Preferences.SetString(StoredRejoinTicket.ROOM_KEY, room);
        runtime.Preferences.SetString(StoredRejoinTicket.TOKEN_KEY, token);
        runtime.Preferences.SetString(StoredRejoinTicket.UNTIL_KEY, until);

        Assert.Null(StoredRejoinTicket.Load(runtime.Preferences, s_now));
        // One bad value clears the whole group of keys, so no partial ticket is left for a later
        // Load.
        Assert.DoesNotContain(runtime.Preferences.Keys, k => k.StartsWith("VersusRejoin", StringComparison.Ordinal));
    }
}
