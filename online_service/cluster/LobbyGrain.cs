/*
 * Keeps the room list of one lobby and places players into those rooms. A random join filters and
 * orders the listed rooms, then asks their room grains in turn until one accepts, and may end by
 * creating a room if the request carries create options. Listings come back in the rooms' answers
 * or through Listed, and both go through Apply, which drops reports that are not newer. SaveAsync
 * writes the list to storage, and activation loads it from there.
 */
using Microsoft.Extensions.Logging;
using Orleans.Storage;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Cluster;

/// <summary>
/// A lobby's listing and its matchmaking. The grain takes one request at a time, so joins through any node
/// are placed one after the other; each placement is the room grain's to accept, so a listing a moment old
/// can make a join try the next room, never overfill one.
/// </summary>
sealed class LobbyGrain : Grain, ILobbyGrain
{
    readonly IPersistentState<LobbyGrainState> m_state;
    readonly RoomServiceOptions m_options;
    readonly ILogger<LobbyGrain> m_log;
    /// <summary>In creation order: the oldest room first, which fill-room matchmaking prefers.</summary>
    List<ListedRoom> m_rooms = new();

    public LobbyGrain([PersistentState("lobby", ClusterNode.STORAGE)] IPersistentState<LobbyGrainState> state,
        RoomServiceOptions options, ILogger<LobbyGrain> log)
    {
        m_state = state;
        m_options = options;
        m_log = log;
    }

    string Key => this.GetPrimaryKeyString();
    /// <summary>
    /// The key has the form version/kind/name, so "1.2/0/main" gives "1.2".
    /// </summary>
    string AppVersion => Key[..Key.IndexOf('/')];

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (m_state.State.Rooms is { } saved) m_rooms = Packing.Unpack<List<ListedRoom>>(saved);
        return Task.CompletedTask;
    }

    public async Task<RoomAnswer> JoinRandom(MemberAddress member, byte[] request)
    {
        var join = Packing.Unpack<JoinRandomRequest>(request);
        var filter = join.Filter == null ? null : LobbyFilter.Parse(join.Filter);
        // Copied to a list before the loop, because the loop changes m_rooms through Apply and
        // Remove.
        var candidates = Matchmaking.Order(m_rooms.Where(r => Matchmaking.Matches(r, join, filter)), join.Mode).ToList();
        bool changed = false;
        foreach (var candidate in candidates)
        {
            var answer = await Room(candidate.Name).Join(member, request);
            // A refusal can carry a listing too, so a room that no longer matches corrects its
            // stale entry here.
            changed |= Apply(answer.Listing);
            if (answer.IsOk)
            {
                await SaveAsync();
                return answer;
            }
            // These four codes mean that this room cannot take the player, so the next one is
            // tried; another code ends the search and goes to the caller.
            if ((ErrorCode)answer.Code is not (ErrorCode.NoMatchFound or ErrorCode.RoomNotFound or ErrorCode.RoomFull or ErrorCode.RoomClosed))
                return answer;
            // A missing room answers without a listing, so Apply has nothing to work from and the
            // entry is taken out here.
            if ((ErrorCode)answer.Code == ErrorCode.RoomNotFound) changed |= m_rooms.Remove(candidate);
        }
        if (join.CreateOptions == null)
        {
            if (changed) await SaveAsync();
            return RoomAnswer.From(Reply.Error(ErrorCode.NoMatchFound, "no open room matches"));
        }
        return await CreateAsync(member, join.RoomName, join.CreateOptions);
    }

    public Task<RoomAnswer> Create(MemberAddress member, byte[] request)
    {
        var create = Packing.Unpack<CreateRoomRequest>(request);
        return CreateAsync(member, create.RoomName, create.Options);
    }

    async Task<RoomAnswer> CreateAsync(MemberAddress member, string? name, RoomOptions options)
    {
        if (m_rooms.Count >= m_options.MaxRoomsPerLobby)
            return RoomAnswer.From(Reply.Error(ErrorCode.LimitExceeded, "the lobby holds as many rooms as it may"));
        // Without a name the room gets 32 hex digits, which hold no '/' and so fit into a grain
        // key.
        name ??= Guid.NewGuid().ToString("N");
        int max = options.MaxPlayers == 0 ? m_options.DefaultMaxPlayers : options.MaxPlayers;
        var lobby = Key.Split('/', 3);
        var answer = await Room(name).Create(member, Packing.Pack(new LobbyRef(lobby[2], (LobbyKind)int.Parse(lobby[1]))),
            Packing.Pack(options), max);
        // Room keys leave out the lobby, so a name used in another lobby of this version is
        // refused too; the listing then stays as it was.
        if (!answer.IsOk) return answer;
        Apply(answer.Listing);
        await SaveAsync();
        m_log.LogInformation("room {Room} created in lobby {Lobby} by {User}, at most {Max} players", name, Key, member.UserId, max);
        return answer;
    }

    public async Task Listed(byte[] listing)
    {
        if (Apply(listing)) await SaveAsync();
    }

    public Task<string[]> Rooms() => Task.FromResult(m_rooms.Select(r => r.Name).ToArray());

    IRoomGrain Room(string name) => GrainFactory.GetGrain<IRoomGrain>(GrainKeys.Room(AppVersion, name));

    /// <summary>Takes a room's report unless a newer one is in; true when the listing changed.</summary>
    bool Apply(byte[]? listing)
    {
        if (listing == null) return false;
        var room = Packing.Unpack<ListedRoom>(listing);
        int at = m_rooms.FindIndex(r => r.Name == room.Name);
        // With version 5 stored, reports 4 and 5 are ignored and 6 goes on; replacing an entry in
        // place keeps the creation order.
        if (at >= 0 && m_rooms[at].Version >= room.Version) return false;
        if (room.Removed)
        {
            if (at < 0) return false;
            m_rooms.RemoveAt(at);
        }
        else if (at >= 0) m_rooms[at] = room;
        else m_rooms.Add(room);
        return true;
    }

    async Task SaveAsync()
    {
        m_state.State.Rooms = Packing.Pack(m_rooms);
        try
        {
            try
            {
                await m_state.WriteStateAsync();
            }
            catch (InconsistentStateException)
            {
                // ReadStateAsync fetches the stored version tag but also overwrites State, so the
                // packed list is set aside and put back before the second write.
                var rooms = m_state.State.Rooms;
                await m_state.ReadStateAsync();
                m_state.State.Rooms = rooms;
                await m_state.WriteStateAsync();
            }
        }
        catch (Exception e)
        {
            // The listing in memory stays right; the next change saves it again.
            m_log.LogWarning("lobby {Lobby} could not be saved: {Error}", Key, e.Message);
        }
    }
}
