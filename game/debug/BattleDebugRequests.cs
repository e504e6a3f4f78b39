namespace Game.Debug;

/// <summary>
/// What the debug menu asks of the running battle. Spawns wait here for <see cref="SDebugSpawns"/>, which
/// turns them into spawn events inside the frame's pipeline, where the unit spawner sees them.
/// </summary>
public sealed class BattleDebugRequests
{
    readonly Queue<(UnitType Type, int TeamId)> m_spawns = new();

    /// <summary>The runtime's one set of requests, registered on first use, so the menu and every battle share it.</summary>
    public static BattleDebugRequests Shared()
    {
        var requests = Services.Get<BattleDebugRequests>();
        if (requests == null) Services.Set(requests = new BattleDebugRequests());
        return requests;
    }

    public int PendingSpawns => m_spawns.Count;

    public void Spawn(UnitType type, int teamId)
    {
        if (teamId is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(teamId), teamId, "the sides are 1 and 2");
        m_spawns.Enqueue((type, teamId));
    }

    public bool TryTakeSpawn(out UnitType type, out int teamId)
    {
        bool any = m_spawns.TryDequeue(out var spawn);
        (type, teamId) = spawn;
        return any;
    }
}
