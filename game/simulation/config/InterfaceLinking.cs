using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>
/// References to the battle's user interface and cameras, filled by the scene builder. Views the
/// simulation reaches are held by their interfaces; the presentation's own views by their classes.
/// </summary>
public sealed class InterfaceLinking
{
    public InputArea? cameraJoystick;
    public RectTransform? floatingUiContainer;
    public DraggableUnitIcon? soldierButton;
    public DraggableUnitIcon? tankButton;
    public DraggableUnitIcon? droneButton;
    public IPreFightPlayButtonView? preFightPlayButton;
    public IResultScreenView? resultScreen;
    public RectTransform? floatingHand;
    public Component? floatingHandTrace;
    public HelpMessage? rotatePlanetHelpMessage;
    public HelpMessage? buildFactoryHelpMessage;
    public Component? mainCamera;
    public IFreeCameraView? freeCamera;
    public RectTransform? floatingUiPieceTemplate;
    public ViewComponent? healthDamageTextTemplate;
    public ViewComponent? healthHealTextTemplate;

    /// <summary>
    /// The references a battle with these start flags needs and lacks; a scene that misses one builds a
    /// battle in which that part silently does nothing, so the host reports them when it starts.
    /// </summary>
    public IReadOnlyList<string> Missing(bool startPaused, bool showHelpMessages)
    {
        var missing = new List<string>();
        void Need(object? reference, string name)
        {
            if (reference == null || reference is Component { IsDestroyed: true }) missing.Add(name);
        }
        Need(cameraJoystick, nameof(cameraJoystick));
        Need(soldierButton, nameof(soldierButton));
        Need(tankButton, nameof(tankButton));
        Need(droneButton, nameof(droneButton));
        Need(resultScreen, nameof(resultScreen));
        Need(floatingHand, nameof(floatingHand));
        Need(freeCamera, nameof(freeCamera));
        if (startPaused) Need(preFightPlayButton, nameof(preFightPlayButton));
        if (showHelpMessages)
        {
            Need(rotatePlanetHelpMessage, nameof(rotatePlanetHelpMessage));
            Need(buildFactoryHelpMessage, nameof(buildFactoryHelpMessage));
        }
        return missing;
    }
}
