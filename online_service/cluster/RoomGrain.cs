/*
 * Runs one room: requests find the caller's member by connection id, let ServerRoom apply its
 * rules, and end in CommitAsync. While the rules run, what the room writes to members is staged in
 * an outbox per node; CommitAsync then saves and releases it. A timer does the work no request
 * triggers: dropping players of dead nodes, expiring kept slots, retrying failed saves and
 * removing a finished room. The lobby learns of changes from the listing in an answer or from a
 * one-way Relist. Create or a restore on activation must have set m_room before other requests can
 * succeed.
 */
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Orleans.Storage;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Cluster;

/// <summary>
/// One room: the room's own rules (<see cref="ServerRoom"/>) in the one activation Orleans keeps of it, its
/// members' connections on whichever nodes they are. Every change is saved before its events go out, so a
/// room brought back on another node after a crash is the room its players last saw.
/// </summary>
sealed class RoomGrain : Grain, IRoomGrain
{
    readonly IPersistentState<RoomGrainState> m_state;
    readonly RoomServiceOptions m_options;
    readonly RoomLimits m_limits;
    readonly IClusterMembershipService m_membership;
    readonly ILogger<RoomGrain> m_log;
    /// <summary>
    /// Keyed by connection id. An entry without a slot lasts only until the next CommitAsync.
    /// </summary>
    readonly Dictionary<string, RemoteMember> m_members = new();
    /// <summary>
    /// One outbox per node, shared by its members, so that the node receives this activation's
    /// events as a single numbered stream.
    /// </summary>
    readonly Dictionary<SiloAddress, NodeOutbox> m_outboxes = new();
    /// <summary>
    /// Null until Create or a restore from storage, and again once the room is removed.
    /// </summary>
    ServerRoom? m_room;
    IGrainTimer? m_timer;
    /// <summary>
    /// Set while the latest save has failed; the timer and deactivation then try again.
    /// </summary>
    bool m_unsaved;
    long m_listingVersion;

    public RoomGrain([PersistentState("room", ClusterNode.STORAGE)] IPersistentState<RoomGrainState> state,
        RoomServiceOptions options, RoomLimits limits, IClusterMembershipService membership, ILogger<RoomGrain> log)
    {
        m_state = state;
        m_options = options;
        m_limits = limits;
        m_membership = membership;
        m_log = log;
    }

    long Now => m_options.NowMs;
    int SlotKeepMs => (int)m_options.SlotKeepTime.TotalMilliseconds;
    string Key => this.GetPrimaryKeyString();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // Without a saved record the grain stays empty, which lets Create make the room and makes
        // joins answer that it is missing.
        if (m_state.State.Room is not { } saved) return Task.CompletedTask;
        var record = Packing.Unpack<RoomRecord>(saved);
        // The callback gives a restored slot its member from the address saved under its actor
        // number, or null where none was saved, as for a slot that had no connection.
        m_room = ServerRoom.FromRecord(record, new ServerLobby(record.AppVersion, record.Lobby), SlotKeepMs, m_log, m_limits,
            slot => m_state.State.Members.TryGetValue(slot.ActorNumber, out var address) ? Attach(address) : null, Now);
        m_log.LogInformation("room {Room} brought back from storage: {Slots} slots, {Calls} buffered calls",
            m_room.Name, m_room.Occupancy, m_room.BufferedCalls.Count);
        StartTimer();
        // Sends whatever restoring the room staged; otherwise it would wait for the next commit.
        Release();
        return Task.CompletedTask;
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (m_unsaved) await SaveAsync();
    }

    public async Task<RoomAnswer> Create(MemberAddress member, byte[] lobby, byte[] options, int maxPlayers)
    {
        if (m_room != null) return RoomAnswer.From(Reply.Error(ErrorCode.RoomExists, $"a room named '{m_room.Name}' exists"));
        string version = Key[..Key.IndexOf('/')];
        // For the key "1.2/duel" the version is 3 characters long, so the name starts at index 4
        // and is "duel".
        string name = Key[(version.Length + 1)..];
        m_room = new ServerRoom(new ServerLobby(version, Packing.Unpack<LobbyRef>(lobby)), name, Packing.Unpack<RoomOptions>(options),
            maxPlayers, SlotKeepMs, m_log, m_limits);
        // Attach comes first, because the room needs a member with an outbox to write its events
        // to.
        var reply = m_room.Join(Attach(member), created: true);
        StartTimer();
        await CommitAsync(save: true);
        // The lobby is waiting for this answer and applies the listing itself, so no Relist is
        // needed.
        return RoomAnswer.From(reply, name, Listing());
    }

    public async Task<RoomAnswer> Join(MemberAddress address, byte[]? matching)
    {
        if (m_room == null) return Missing(ErrorCode.RoomNotFound, $"no room named '{Key[(Key.IndexOf('/') + 1)..]}'");
        // A join the node asks again (its first answer lost) must not take a second slot.
        if (m_members.TryGetValue(address.ConnectionId, out var known) && known.Slot != null)
            return RoomAnswer.From(Reply.OK, m_room.Name, Listing());
        if (matching != null)
        {
            // The lobby's listing may be a moment behind: the room itself decides whether it still matches.
            var request = Packing.Unpack<JoinRandomRequest>(matching);
            var filter = request.Filter == null ? null : LobbyFilter.Parse(request.Filter);
            // The current listing goes back with the refusal, so that the lobby can correct its
            // copy and try another room.
            if (!Matchmaking.Matches(m_room, request, filter))
                return RoomAnswer.From(Reply.Error(ErrorCode.NoMatchFound, "the room no longer matches"), listing: Listing());
        }
        else if (m_room.RefuseJoin() is { } refusal) return RoomAnswer.From(refusal);
        var reply = m_room.Join(Attach(address), created: false);
        await CommitAsync(save: true);
        var listing = Listing();
        // A join by name did not come through the lobby, so it has to be told; a matchmaking join
        // carries the listing in its answer.
        if (matching == null) Relist(listing);
        return RoomAnswer.From(reply, m_room.Name, listing);
    }

    public async Task<RoomAnswer> Rejoin(MemberAddress address, string token)
    {
        if (m_room == null) return Missing(ErrorCode.SlotExpired, "the room is gone");
        if (m_members.TryGetValue(address.ConnectionId, out var known) && known.Slot != null)
            return new RoomAnswer { RoomName = m_room.Name, UserId = known.UserId };
        // Attached before the token is checked. If the rejoin is refused, the member has no slot
        // and CommitAsync forgets it again.
        var member = Attach(address);
        var reply = m_room.Rejoin(member, token, Now);
        await CommitAsync(save: reply.IsOk);
        // The user id is read from the member after the rejoin, since the room may have changed it
        // to that of the slot.
        return reply.IsOk ? new RoomAnswer { RoomName = m_room.Name, UserId = member.UserId } : RoomAnswer.From(reply);
    }

    public async Task<RoomAnswer> Leave(string connectionId, bool becomeInactive)
    {
        if (m_room == null || !m_members.TryGetValue(connectionId, out var member)) return RoomAnswer.From(s_notInRoom);
        var reply = m_room.Leave(member, becomeInactive, Now);
        await CommitAsync(save: reply.IsOk);
        if (reply.IsOk && !becomeInactive) Relist(Listing());
        // Runs after the commit, so the leave is saved and its events are sent before the room may
        // be taken away.
        await RemoveIfDoneAsync();
        return RoomAnswer.From(reply);
    }

    public async Task Drop(string connectionId)
    {
        if (m_room == null || !m_members.TryGetValue(connectionId, out var member)) return;
        // Nothing is saved or sent when the room reports that the drop changed nothing.
        if (m_room.Drop(member, Now)) await CommitAsync(save: true);
    }

    public async Task<RoomAnswer> Act(string connectionId, RoomActionKind kind, byte[] request)
    {
        if (m_room == null || !m_members.TryGetValue(connectionId, out var member)) return RoomAnswer.From(s_notInRoom);
        bool save = true;
        Reply reply;
        switch (kind)
        {
            case RoomActionKind.NickName:
                reply = m_room.SetNickName(member, Packing.Unpack<string>(request));
                break;
            case RoomActionKind.PlayerProperties:
                reply = m_room.SetPlayerProperties(member, Packing.Unpack<SetPlayerPropertiesRequest>(request));
                break;
            case RoomActionKind.Room:
                reply = m_room.SetRoom(member, Packing.Unpack<SetRoomRequest>(request));
                break;
            case RoomActionKind.RemoteCall:
                var call = Packing.Unpack<RemoteCallMessage>(request);
                reply = m_room.RemoteCall(member, call);
                // Only the buffered kinds change what the room holds.
                save = call.Target is CallTarget.AllBuffered or CallTarget.OthersBuffered;
                break;
            case RoomActionKind.LoadLevel:
                reply = m_room.LoadLevel(member, Packing.Unpack<string>(request));
                break;
            default:
                return RoomAnswer.From(Reply.Error(ErrorCode.InvalidRequest, "unknown request"));
        }
        // A refused request saves nothing, but the commit still releases any events that are
        // staged.
        await CommitAsync(save: save && reply.IsOk);
        if (kind == RoomActionKind.Room && reply.IsOk) Relist(Listing());
        return RoomAnswer.From(reply);
    }

    public Task<string[]> Describe() => Task.FromResult(m_room?.Slots.Values.Select(s => s.UserId).ToArray() ?? []);

    static readonly Reply s_notInRoom = Reply.Error(ErrorCode.NotInRoom, "not in a room");

    RoomAnswer Missing(ErrorCode code, string message)
    {
        // Nothing of this room is stored: the activation has nothing to keep.
        DeactivateOnIdle();
        return RoomAnswer.From(Reply.Error(code, message));
    }

    /// <summary>
    /// Registers a connection without giving it a slot; the caller must follow with a join, a
    /// rejoin or a restore. An earlier member with the same connection id is replaced.
    /// </summary>
    RemoteMember Attach(MemberAddress address)
    {
        if (!m_outboxes.TryGetValue(address.Silo, out var outbox))
            m_outboxes[address.Silo] = outbox = new NodeOutbox(address.Node, address.Silo);
        var member = new RemoteMember(address, outbox);
        m_members[address.ConnectionId] = member;
        return member;
    }

    /// <summary>Forgets connections that hold no slot any more, saves when asked, then lets the events go.</summary>
    async Task CommitAsync(bool save)
    {
        // A member removed here still gets its staged events, because the outbox holds connection
        // ids, not members.
        foreach (var (connection, member) in m_members.Where(m => m.Value.Slot == null).ToArray()) m_members.Remove(connection);
        // SaveAsync catches storage errors, so the events go out even when the save fails.
        if (save) await SaveAsync();
        Release();
    }

    void Release()
    {
        foreach (var outbox in m_outboxes.Values)
            if (outbox.HasWork) outbox.Release();
    }

    async Task SaveAsync()
    {
        if (m_room == null) return;
        var state = new RoomGrainState
        {
            Room = Packing.Pack(m_room.ToRecord(Now)),
            Members = m_members.Values.Where(m => m.Slot != null).ToDictionary(m => m.Slot!.ActorNumber, m => m.Saved()),
        };
        try
        {
            m_state.State = state;
            try
            {
                await m_state.WriteStateAsync();
            }
            catch (InconsistentStateException)
            {
                // A write that timed out yet landed moved the stored copy on: take its version, then write ours.
                await m_state.ReadStateAsync();
                // Reading replaced State with the stored copy, so ours is put back before the
                // second write.
                m_state.State = state;
                await m_state.WriteStateAsync();
            }
            if (m_unsaved) m_log.LogInformation("room {Room} saved again", m_room.Name);
            m_unsaved = false;
        }
        catch (Exception e)
        {
            // Logged on the first failure only, so a long storage outage does not add a line at
            // each tick.
            if (!m_unsaved)
                m_log.LogWarning("room {Room} could not be saved ({Error}); it goes on and saves again when storage answers", m_room.Name, e.Message);
            m_unsaved = true;
        }
    }

    /// <summary>
    /// Calling it again keeps the running timer. KeepAlive makes the ticks count as activity, so a
    /// quiet room is not collected as idle while its slots still have to be watched.
    /// </summary>
    void StartTimer() =>
        m_timer ??= this.RegisterGrainTimer(TickAsync, new GrainTimerCreationOptions(m_options.SweepInterval, m_options.SweepInterval) { KeepAlive = true });

    /// <summary>Drops the players of nodes that died, ends kept slots whose time is over, saves what could not be saved.</summary>
    async Task TickAsync(CancellationToken cancellation)
    {
        if (m_room == null) return;
        long now = Now;
        bool changed = false;
        var members = m_membership.CurrentSnapshot;
        // Copied because dead nodes are removed from the dictionary inside the loop.
        foreach (var outbox in m_outboxes.Values.ToArray())
        {
            var status = members.GetSiloStatus(outbox.Silo);
            if (status == SiloStatus.Dead)
            {
                foreach (var member in m_members.Values.Where(m => m.Outbox == outbox).ToArray())
                    changed |= m_room.Drop(member, now);
                // Removed after the drops, so events staged for the dead node are discarded with
                // its outbox. A restarted node has a new silo address and gets a new outbox.
                m_outboxes.Remove(outbox.Silo);
                m_log.LogInformation("room {Room}: node {Silo} is gone; its players' slots are kept", m_room.Name, outbox.Silo);
            }
        }
        bool expired = m_room.ExpireSlots(now);
        // An earlier failed save is reason enough to commit, even if this tick changed nothing.
        if (changed || expired || m_unsaved) await CommitAsync(save: true);
        if (expired) Relist(Listing());
        await RemoveIfDoneAsync();
    }

    async Task RemoveIfDoneAsync()
    {
        if (m_room == null || !m_room.IsDone(Now)) return;
        // Set before Listing, which copies the flag; that is how the lobby knows to delete the
        // entry. Relist reads m_room as well, so the field is cleared only afterwards.
        m_room.Removed = true;
        Relist(Listing());
        m_log.LogInformation("room {Room} removed", m_room.Name);
        m_room = null;
        m_members.Clear();
        // Stopped so that its ticks no longer keep the empty activation alive.
        m_timer?.Dispose();
        m_timer = null;
        try
        {
            await m_state.ClearStateAsync();
        }
        catch (Exception e)
        {
            // Brought back later, the empty room is removed again by its own timer.
            m_log.LogWarning("a removed room's record could not be cleared: {Error}", e.Message);
        }
        DeactivateOnIdle();
    }

    byte[] Listing()
    {
        // Versions must grow, or the lobby ignores the report. After version 100, a clock reading
        // of 90 gives 101 and one of 500 gives 500. Using the clock lets a new activation, whose
        // counter starts at 0, continue above the versions of the previous one.
        m_listingVersion = Math.Max(m_listingVersion + 1, m_options.Time.GetUtcNow().UtcTicks);
        return Packing.Pack(ListedRoom.Of(m_room!, m_listingVersion));
    }

    /// <summary>
    /// Not awaited: the lobby may itself be waiting for this room's answer, and the two would then
    /// block each other. It needs m_room to find the lobby, so it must run before the room is
    /// cleared.
    /// </summary>
    void Relist(byte[] listing) =>
        GrainFactory.GetGrain<ILobbyGrain>(GrainKeys.Lobby(m_room!.Lobby.AppVersion, m_room.Lobby.Ref)).Listed(listing).Ignore();
}
