using System.Numerics;
using Spherefront.Ecs;

namespace Game.Debug;

/// <summary>Turns the debug menu's spawn requests into spawn events on the globe beside the side's base.</summary>
public sealed class SDebugSpawns : IEcsRunSystem
{
    const float MIN_OFFSET = 1.4f;
    const float MAX_OFFSET = 2.2f;

    EcsWorld m_world = null!;
    LevelSetup m_levelSetup = null!;
    readonly BattleDebugRequests m_requests;
    readonly Random m_random = new();

    readonly float m_fallbackGlobeRadius;

    /// <summary><paramref name="fallbackGlobeRadius"/> serves a level whose globe gives no radius.</summary>
    public SDebugSpawns(BattleDebugRequests requests, float fallbackGlobeRadius)
    {
        m_requests = requests;
        m_fallbackGlobeRadius = fallbackGlobeRadius;
    }

    public void Run()
    {
        var carrier = EcsEntity.Null;
        while (m_requests.TryTakeSpawn(out var type, out int teamId))
        {
            if (!carrier.IsAlive()) carrier = m_world.NewEntity();
            carrier.AddEventToQueue(new OnSpawnUnit { teamId = teamId, unitType = type, position = PointBesideBase(teamId) });
        }
    }

    /// <summary>A point on the globe a little way from the side's base, in a random direction.</summary>
    Vector3 PointBesideBase(int teamId)
    {
        float radius = m_levelSetup.GetGlobeRadius();
        if (radius <= 0f) radius = m_fallbackGlobeRadius;
        var basePoint = m_levelSetup.GetBaseByTeam(teamId)?.Position ?? new Vector3(0f, teamId == 1 ? -radius : radius, 0f);
        var up = GlobeMath.SafeNormalize(basePoint);
        var side = GlobeMath.SafeNormalize(GlobeMath.ProjectOnPlane(new Vector3(1f, 0f, 0.3f), up));
        float angle = (float)m_random.NextDouble() * MathF.Tau;
        var direction = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(up, angle));
        float offset = MIN_OFFSET + (float)m_random.NextDouble() * (MAX_OFFSET - MIN_OFFSET);
        return GlobeMath.SafeNormalize(basePoint + direction * offset) * radius;
    }
}
