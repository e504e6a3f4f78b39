using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>Saving a room and bringing it back, for a cluster whose rooms must outlive the node that held them.</summary>
sealed partial class ServerRoom
{
    public RoomRecord ToRecord(long now)
    {
        lock (Gate)
        {
            return new RoomRecord
            {
                AppVersion = Lobby.AppVersion,
                Lobby = Lobby.Ref,
                Name = Name,
                MaxPlayers = MaxPlayers,
                Options = new RoomOptions
                {
                    MaxPlayers = MaxPlayers,
                    IsOpen = IsOpen,
                    IsVisible = IsVisible,
                    EmptyRoomTtlMs = EmptyRoomTtlMs,
                    PublishUserId = PublishUserId,
                    CustomProperties = new Dictionary<string, PropertyValue>(Properties),
                    LobbyProperties = LobbyProperties.ToArray(),
                },
                Slots = Slots.Values.Select(s => new SlotRecord
                {
                    ActorNumber = s.ActorNumber,
                    UserId = s.UserId,
                    Token = s.Token,
                    NickName = s.NickName,
                    Properties = new Dictionary<string, PropertyValue>(s.Properties),
                    Active = s.IsActive,
                    KeptForMs = s.IsActive ? 0 : Math.Max(0, s.InactiveUntil - now),
                }).ToArray(),
                BufferedCalls = BufferedCalls.ToArray(),
                Level = Level,
                MasterActorNumber = MasterActorNumber,
                NextActor = m_nextActor,
                EmptyForMs = EmptySince == 0 ? -1 : Math.Max(0, now - EmptySince),
            };
        }
    }

    /// <summary>
    /// The room as it was saved. <paramref name="memberOf"/> gives an active slot its connection back when
    /// that connection is still there; a slot without one is kept for the slot time from now, as after a drop.
    /// </summary>
    public static ServerRoom FromRecord(RoomRecord record, ServerLobby lobby, int slotKeepMs,
        Microsoft.Extensions.Logging.ILogger log, RoomLimits limits, Func<SlotRecord, IRoomMember?> memberOf, long now)
    {
        var room = new ServerRoom(lobby, record.Name, record.Options, record.MaxPlayers, slotKeepMs, log, limits)
        {
            Level = record.Level,
            MasterActorNumber = record.MasterActorNumber,
        };
        room.m_nextActor = record.NextActor;
        room.BufferedCalls.AddRange(record.BufferedCalls);
        foreach (var saved in record.Slots)
        {
            var slot = new PlayerSlot(room, saved.ActorNumber, saved.UserId, saved.NickName, saved.Token);
            foreach (var (key, value) in saved.Properties) slot.Properties[key] = value;
            room.Slots[slot.ActorNumber] = slot;
            if (saved.Active && memberOf(saved) is { } member) room.Activate(slot, member);
            else slot.InactiveUntil = now + (saved.Active ? slotKeepMs : saved.KeptForMs);
        }
        if (room.m_activeCount == 0) room.EmptySince = record.EmptyForMs >= 0 ? now - record.EmptyForMs : now;
        // Saved members whose connections did not come back leave the master's place to the next active player.
        room.MoveMaster();
        room.CountRestoredState();
        return room;
    }
}
