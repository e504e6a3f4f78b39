using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Shows the two help messages at the start of a fresh battle and fades each out the first time the
/// player turns the globe or places a factory. Only the local player's own drop counts: another side's factory,
/// or a bot's, teaches this player nothing.
/// </summary>
public sealed class SHelpMessages : IEcsInitSystem, IEcsRunSystem
{
    readonly bool m_showHelpMessages;
    InterfaceLinking m_interface = null!;
    EcsFilter<CBuildingButton> m_buttons = null!;

    IHelpMessageView? m_rotatePlanet;
    IHelpMessageView? m_buildFactory;
    IInputAreaView? m_cameraJoystick;

    public SHelpMessages(bool showHelpMessages) => m_showHelpMessages = showHelpMessages;

    public bool ShowHelpMessages => m_showHelpMessages;

    public void Init()
    {
        m_rotatePlanet = Alive(m_interface.rotatePlanetHelpMessage);
        m_buildFactory = Alive(m_interface.buildFactoryHelpMessage);
        m_cameraJoystick = Alive(m_interface.cameraJoystick);
        if (m_showHelpMessages)
        {
            m_buildFactory?.PlayAppearance();
            m_rotatePlanet?.PlayAppearance();
        }
        else
        {
            m_buildFactory?.SetVisible(false);
            m_rotatePlanet?.SetVisible(false);
        }
    }

    public void Run()
    {
        if (m_cameraJoystick != null && !m_cameraJoystick.IsDestroyed && m_cameraJoystick.lastFrameDelta != Vector2.Zero)
        {
            Hide(m_rotatePlanet);
        }
        foreach (var i in m_buttons)
        {
            if (m_buttons.Get1(i).placements > 0)
            {
                Hide(m_buildFactory);
            }
        }
    }

    static void Hide(IHelpMessageView? message)
    {
        if (message != null && !message.IsDestroyed && message.messageIsVisible)
        {
            message.PlayDisappearance();
        }
    }

    static T? Alive<T>(T? view) where T : class, ISceneView => view is { IsDestroyed: false } ? view : null;
}
