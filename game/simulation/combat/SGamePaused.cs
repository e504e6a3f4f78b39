using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Holds the bots back with a paused marker until the pre-fight play button allows the start.</summary>
public sealed class SGamePaused : IEcsInitSystem, IEcsRunSystem
{
    EcsWorld m_world = null!;
    InterfaceLinking m_interface = null!;
    EcsFilter<CGamePaused> m_paused = null!;

    IPreFightPlayButtonView? m_button;

    public void Init()
    {
        m_world.NewEntity().Get<CGamePaused>();
        var button = m_interface.preFightPlayButton;
        if (button != null && !button.IsDestroyed)
        {
            button.SceneObject.SetActive(true);
        }
        m_button = button is { IsDestroyed: false } ? button : null;
        if (m_button == null)
        {
            // Nothing could ever release the battle; start it rather than wait forever.
            Log.Warning("The battle should wait for the pre-fight play button, but the level has none; it starts at once.");
        }
    }

    public void Run()
    {
        if (m_paused.IsEmpty() || (m_button != null && !m_button.canStartGame))
        {
            return;
        }
        foreach (var i in m_paused)
        {
            m_paused.GetEntity(i).Destroy();
        }
    }
}
