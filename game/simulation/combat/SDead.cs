using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Game.Simulation;

/// <summary>
/// Marks every entity whose health ran out as dead and starts its death effect. The debug keys K and L
/// take all health from side 1 and side 2, in runs that asked for the debug menu.
/// </summary>
public sealed class SDead : IEcsRunSystem
{
    LevelSetup m_levelSetup = null!;
    GameRuntimeOptions m_options = null!;
    EcsFilter<CHealth, CTeamId, CSceneObject>.Exclude<CDead> m_living = null!;

    /// <summary>Whether K and L kill a side (not in a battle shared with other devices).</summary>
    public bool DebugKeys { get; init; } = true;

    public void Run()
    {
        if (DebugKeys && m_options.DebugKeys && Input.GetKeyDown(Key.K))
        {
            KillSide(m_living, 1);
        }
        if (DebugKeys && m_options.DebugKeys && Input.GetKeyDown(Key.L))
        {
            KillSide(m_living, 2);
        }
        foreach (var i in m_living)
        {
            if (m_living.Get1(i).HasPositiveHealth())
            {
                continue;
            }
            m_living.GetEntity(i).Get<CDead>();
            var sceneObject = m_living.Get3(i).sceneObject;
            if (sceneObject != null && !sceneObject.IsDestroyed)
            {
                sceneObject.GetComponentInChildren<IDeathEffectsView>()?.OnDestroyed(m_levelSetup.effectsContainer);
            }
        }
    }

    /// <summary>Base, buildings and units alike; they are marked dead below but destroyed only by a later hit.</summary>
    public static void KillSide(EcsFilter<CHealth, CTeamId, CSceneObject>.Exclude<CDead> living, int teamId)
    {
        foreach (var i in living)
        {
            if (living.Get2(i).teamId == teamId)
            {
                living.Get1(i).current = 0f;
            }
        }
    }
}
