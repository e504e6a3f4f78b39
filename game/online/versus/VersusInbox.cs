using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Game;

/// <summary>
/// What of a versus battle arrives before its session exists: from the moment the room describes the battle
/// (or this device joins a room whose battle runs) until the battle scene's session takes it over. Without it,
/// a device whose scene comes up late would miss the others' first turns, or a player's drop that every other
/// device already gave to the bot.
/// </summary>
public sealed class VersusInbox : IRoomCallbacks
{
    /// <summary>Past this many, nobody is taking them: recording stops.</summary>
    const int MAX_EVENTS = 20_000;

    readonly RoomClient m_client;
    readonly List<object> m_events = new();
    string? m_room;
    bool m_armed;

    public VersusInbox(RoomClient client)
    {
        m_client = client;
        client.AddCallbacks(this);
    }

    /// <summary>This device joined the room after the battle had started in it: it comes back to that battle.</summary>
    public bool CameBack { get; private set; }

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, PropertyValue> changed)
    {
        if (changed.ContainsKey(VersusRoom.SEED_KEY))
        {
            Arm(cameBack: false);
        }
    }

    public void OnJoinedRoom()
    {
        if (m_client.CurrentRoom is { } room && room.CustomProperties.ContainsKey(VersusRoom.SEED_KEY))
        {
            Arm(cameBack: room.Level != null);
        }
    }

    public void OnLeftRoom() => Disarm();

    public void OnRemoteCall(RemoteCall call)
    {
        if (m_armed && call.Method.StartsWith("Vs", StringComparison.Ordinal))
        {
            Record(call);
        }
    }

    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        if (m_armed)
        {
            Record(new PlayerGone(player.ActorNumber, player.IsInactive));
        }
    }

    /// <summary>The recorded events for the session of <paramref name="roomName"/>'s battle, oldest first; recording stops.</summary>
    public List<object> Take(string roomName)
    {
        var taken = m_armed && m_room == roomName ? new List<object>(m_events) : [];
        Disarm();
        return taken;
    }

    void Arm(bool cameBack)
    {
        m_events.Clear();
        m_armed = true;
        m_room = m_client.CurrentRoom?.Name;
        CameBack = cameBack;
    }

    void Disarm()
    {
        m_armed = false;
        m_events.Clear();
    }

    void Record(object e)
    {
        if (m_events.Count >= MAX_EVENTS)
        {
            Disarm();
            return;
        }
        m_events.Add(e);
    }

    /// <summary>A player left the room: for now (its slot kept) or for good.</summary>
    public readonly record struct PlayerGone(int Actor, bool Dropped);
}
