using Spherefront.Engine;
using Spherefront.Online.Client;

namespace Game;

/// <summary>
/// The versus battle's rejoin ticket, kept in the preferences while the battle runs: a game that closed or
/// crashed comes back to its side on the next start instead of landing in a fresh room. Saved at once,
/// since a crash saves nothing.
/// </summary>
public static class StoredRejoinTicket
{
    public const string ROOM_KEY = "VersusRejoinRoom";
    public const string TOKEN_KEY = "VersusRejoinToken";
    public const string UNTIL_KEY = "VersusRejoinUntil";
    /// <summary>Longer than the service keeps a dropped player's slot; the service has the last word anyway.</summary>
    public static readonly TimeSpan KEEP = TimeSpan.FromSeconds(60);

    public static void Keep(PreferenceStore store, RejoinTicket ticket, DateTimeOffset now)
    {
        store.SetString(ROOM_KEY, ticket.RoomName);
        store.SetString(TOKEN_KEY, ticket.Token);
        store.SetString(UNTIL_KEY, (now + KEEP).ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.Save();
    }

    /// <summary>The kept ticket if it has not expired; an expired or damaged one is cleared.</summary>
    public static RejoinTicket? Load(PreferenceStore store, DateTimeOffset now)
    {
        if (!store.HasKey(ROOM_KEY) && !store.HasKey(TOKEN_KEY) && !store.HasKey(UNTIL_KEY)) return null;
        string room = store.GetString(ROOM_KEY);
        string token = store.GetString(TOKEN_KEY);
        bool fresh = long.TryParse(store.GetString(UNTIL_KEY), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out long until) && now.ToUnixTimeSeconds() <= until;
        if (fresh && room.Length > 0 && token.Length > 0) return new RejoinTicket(room, token);
        Clear(store);
        return null;
    }

    public static void Clear(PreferenceStore store)
    {
        if (!store.HasKey(ROOM_KEY) && !store.HasKey(TOKEN_KEY) && !store.HasKey(UNTIL_KEY)) return;
        store.DeleteKey(ROOM_KEY);
        store.DeleteKey(TOKEN_KEY);
        store.DeleteKey(UNTIL_KEY);
        store.Save();
    }
}
