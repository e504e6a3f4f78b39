using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>
/// The battle's figures per side, taken by looking at the world once a frame: factories built and units made
/// (counted the first time each is seen), units lost (a unit seen alive that has died or gone), and the
/// battle's length in game time from the start (the play press) to the end. The figures stop at the end: what
/// the bots build under the result card is not the battle's.
/// </summary>
public sealed class BattleTally
{
    readonly HashSet<(int, ushort)> m_seenBuildings = new();
    readonly Dictionary<(int, ushort), int> m_liveUnits = new();
    readonly List<(int, ushort)> m_gone = new();
    readonly HashSet<(int, ushort)> m_stillHere = new();
    readonly int[] m_buildings = new int[3];
    readonly int[] m_units = new int[3];
    readonly int[] m_lost = new int[3];

    public double LengthSeconds { get; private set; }
    public bool Finished { get; private set; }
    public int PeakUnits { get; private set; }

    public int FactoriesBuilt(int team) => team is 1 or 2 ? m_buildings[team] : 0;
    public int UnitsMade(int team) => team is 1 or 2 ? m_units[team] : 0;
    public int UnitsLost(int team) => team is 1 or 2 ? m_lost[team] : 0;

    /// <summary>Takes this frame's look; <paramref name="deltaTime"/> is the frame's game time.</summary>
    public void Observe(EcsWorld? world, float deltaTime)
    {
        if (world == null || !world.IsAlive() || Finished) return;
        bool started = world.GetFilter<EcsFilter<CGamePaused>>().IsEmpty();
        if (!Finished && !world.GetFilter<EcsFilter<CGameFinished>>().IsEmpty()) Finished = true;
        if (started && !Finished) LengthSeconds += deltaTime;

        var buildings = world.GetFilter<EcsFilter<CFactory, CTeamId>>();
        foreach (var i in buildings)
        {
            var e = buildings.GetEntity(i);
            int team = buildings.Get2(i).teamId;
            if (m_seenBuildings.Add((e.Index, e.Gen)) && team is 1 or 2) m_buildings[team]++;
        }

        var units = world.GetFilter<EcsFilter<CMovesTowardsEnemy, CTeamId>>();
        PeakUnits = Math.Max(PeakUnits, units.GetEntitiesCount());
        m_stillHere.Clear();
        foreach (var i in units)
        {
            var e = units.GetEntity(i);
            if (e.Has<CDead>()) continue;
            var key = (e.Index, e.Gen);
            m_stillHere.Add(key);
            int team = units.Get2(i).teamId;
            if (m_liveUnits.TryAdd(key, team) && team is 1 or 2) m_units[team]++;
        }
        m_gone.Clear();
        foreach (var (key, team) in m_liveUnits)
        {
            if (m_stillHere.Contains(key)) continue;
            m_gone.Add(key);
            if (team is 1 or 2) m_lost[team]++;
        }
        foreach (var key in m_gone) m_liveUnits.Remove(key);
    }
}
