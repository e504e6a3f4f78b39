using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Ends the battle in the frame the first base dies: shows the result screen with the surviving side's
/// name, or "GAME OVER" when both fell together, and frees the globe's vertical rotation. The simulation
/// runs on underneath. Tearing the pipeline down puts the time scale back to 1.
/// </summary>
public sealed class SResultScreen : IEcsRunSystem, IEcsPostDestroySystem
{
    public const float UNLOCKED_VERTICAL_SPEED = 150f;

    EcsWorld m_world = null!;
    SimulationConfig m_config = null!;
    InterfaceLinking m_interface = null!;
    EcsFilter<CPlayer, CDead> m_deadPlayers = null!;
    EcsFilter<CPlayer>.Exclude<CDead> m_livingPlayers = null!;

    bool m_gameFinished;

    public bool GameFinished => m_gameFinished;

    public void Run()
    {
        if (m_gameFinished || m_deadPlayers.IsEmpty())
        {
            return;
        }
        m_gameFinished = true;
        m_world.NewEntity().Get<CGameFinished>();

        var screen = m_interface.resultScreen;
        if (screen != null && !screen.IsDestroyed)
        {
            screen.SceneObject.SetActive(true);
        }
        if (m_config.controls.unlockVerticalGlobeRotationOnGameOver)
        {
            UnlockVerticalRotation();
        }

        var view = screen is { IsDestroyed: false } ? screen : null;
        foreach (var i in m_livingPlayers)
        {
            view?.OnGameWon(m_livingPlayers.Get1(i).name ?? "");
            return;
        }
        view?.OnGameOver();
    }

    void UnlockVerticalRotation()
    {
        var camera = m_interface.freeCamera is { IsDestroyed: false } free ? free : null;
        if (camera?.AimStage is IPovAimStage pov)
        {
            pov.VerticalAxisMaxSpeed = UNLOCKED_VERTICAL_SPEED;
        }
        else
        {
            Log.Error("Invalid camera?");
        }
    }

    public void PostDestroy()
    {
        // Whatever a time-scale override left behind, the next scene runs at normal speed.
        if (EngineRuntime.Current != null)
        {
            Time.TimeScale = 1f;
        }
    }
}
