using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Content;

/// <summary>
/// The stress run: keeps a set number of live units of both sides on the globe, topping up each side on
/// its own half, and keeps the bases alive so the fight never ends.
/// </summary>
public sealed class SStressUnits : IEcsRunSystem
{
    /// <summary>Spawns spread over frames so the physics is not handed hundreds of overlaps at once.</summary>
    public const int MAX_SPAWNS_PER_FRAME = 40;
    const float MIN_HEIGHT = 2.2f;
    const float UNBREAKABLE_BASE_HEALTH = 1e9f;

    readonly int m_targetCount;
    readonly Random m_random = new(17);
    EcsWorld m_world = null!;
    LevelSetup m_levelSetup = null!;
    EcsFilter<CMovesTowardsEnemy, CTeamId>.Exclude<CDead> m_units = null!;
    EcsFilter<CPlayer, CHealth> m_bases = null!;

    public SStressUnits(int targetCount) => m_targetCount = Math.Max(0, targetCount);

    public void Run()
    {
        foreach (var i in m_bases)
        {
            ref var health = ref m_bases.Get2(i);
            // Thousands of units can deal more than a base's health within one tick, before the next top-up.
            health.max = Math.Max(health.max, UNBREAKABLE_BASE_HEALTH);
            health.current = health.max;
        }

        int team1 = 0, team2 = 0;
        foreach (var i in m_units)
        {
            if (m_units.Get2(i).teamId == 1) team1++; else team2++;
        }
        int missing1 = m_targetCount / 2 - team1;
        int missing2 = m_targetCount - m_targetCount / 2 - team2;
        int budget = MAX_SPAWNS_PER_FRAME;
        var carrier = EcsEntity.Null;
        while (budget > 0 && (missing1 > 0 || missing2 > 0))
        {
            int team = missing1 >= missing2 ? 1 : 2;
            if (team == 1) missing1--; else missing2--;
            budget--;
            if (!carrier.IsAlive()) carrier = m_world.NewEntity();
            carrier.AddEventToQueue(new OnSpawnUnit
            {
                teamId = team,
                unitType = (UnitType)m_random.Next(3),
                position = RandomPointOnHalf(team),
            });
        }
    }

    Vector3 RandomPointOnHalf(int team)
    {
        float radius = m_levelSetup.GetGlobeRadius();
        if (radius <= 0f) radius = BattleScene.GLOBE_RADIUS;
        // Uniform over the cap between the height limit and the pole.
        float h = MIN_HEIGHT + (float)m_random.NextDouble() * (radius - MIN_HEIGHT);
        float angle = (float)m_random.NextDouble() * MathF.Tau;
        float ring = MathF.Sqrt(MathF.Max(0f, radius * radius - h * h));
        return new Vector3(MathF.Cos(angle) * ring, team == 1 ? -h : h, MathF.Sin(angle) * ring);
    }
}
