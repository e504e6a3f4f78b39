using Spherefront.Online.Protocol;

namespace Spherefront.Online.Client;

/// <summary>The room this client is in, kept up to date from the server's events on the delivering thread.</summary>
public sealed class Room
{
    readonly Dictionary<string, PropertyValue> m_properties;
    readonly SortedDictionary<int, RoomPlayer> m_players = new();
    RoomPlayer[]? m_activeCache;

    public string Name { get; }
    public LobbyRef Lobby { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public IReadOnlyDictionary<string, PropertyValue> CustomProperties => m_properties;
    public IReadOnlyList<string> LobbyProperties { get; }
    public int MasterClientActorNumber { get; internal set; }
    public int LocalActorNumber { get; }
    /// <summary>The level the master client last loaded; null before any.</summary>
    public string? Level { get; internal set; }
    /// <summary>How long the server keeps a dropped player's slot.</summary>
    public TimeSpan SlotKeepTime { get; }

    internal string RejoinToken { get; }

    internal Room(RoomSnapshot snapshot)
    {
        Name = snapshot.Name;
        Lobby = snapshot.Lobby;
        MaxPlayers = snapshot.MaxPlayers;
        IsOpen = snapshot.IsOpen;
        IsVisible = snapshot.IsVisible;
        m_properties = new Dictionary<string, PropertyValue>(snapshot.Properties);
        LobbyProperties = snapshot.LobbyProperties;
        MasterClientActorNumber = snapshot.MasterActorNumber;
        LocalActorNumber = snapshot.LocalActorNumber;
        Level = snapshot.Level;
        SlotKeepTime = TimeSpan.FromMilliseconds(snapshot.SlotKeepMs);
        RejoinToken = snapshot.RejoinToken;
        foreach (var p in snapshot.Players) m_players[p.ActorNumber] = new RoomPlayer(this, p);
    }

    /// <summary>The active players in actor-number order (join order).</summary>
    public IReadOnlyList<RoomPlayer> Players => m_activeCache ??= m_players.Values.Where(p => !p.IsInactive).ToArray();

    /// <summary>Active and inactive players (those whose slot is kept), in actor-number order.</summary>
    public IReadOnlyList<RoomPlayer> AllPlayers => m_players.Values.ToArray();

    public int PlayerCount => Players.Count;

    public RoomPlayer? LocalPlayer => GetPlayer(LocalActorNumber);

    public RoomPlayer? MasterClient => GetPlayer(MasterClientActorNumber);

    public RoomPlayer? GetPlayer(int actorNumber) => m_players.GetValueOrDefault(actorNumber);

    internal RoomPlayer AddOrReplace(PlayerInfo info)
    {
        var player = new RoomPlayer(this, info);
        m_players[info.ActorNumber] = player;
        m_activeCache = null;
        return player;
    }

    internal void MarkLeft(RoomPlayer player, bool inactive)
    {
        // A player gone for good is no longer inactive, even when it was before its slot ran out.
        player.IsInactive = inactive;
        if (!inactive) m_players.Remove(player.ActorNumber);
        m_activeCache = null;
    }

    internal void ApplyProperties(IReadOnlyDictionary<string, PropertyValue> changes) => ApplyChanges(m_properties, changes);

    internal static void ApplyChanges(Dictionary<string, PropertyValue> target, IReadOnlyDictionary<string, PropertyValue> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value.IsNull) target.Remove(key);
            else target[key] = value;
        }
    }

    public override string ToString() => $"room '{Name}' ({PlayerCount}/{MaxPlayers})";
}
