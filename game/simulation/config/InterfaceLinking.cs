using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Simulation;

/// <summary>
/// References to the battle's user interface and cameras, filled by the scene builder. Views are held by
/// the interfaces the simulation owns, so it knows no view class.
/// </summary>
public sealed class InterfaceLinking
{
    public IInputAreaView? cameraJoystick;
    public RectTransform? floatingUiContainer;
    public IBuildingButtonView? soldierButton;
    public IBuildingButtonView? tankButton;
    public IBuildingButtonView? droneButton;
    public IPreFightPlayButtonView? preFightPlayButton;
    public IResultScreenView? resultScreen;
    public RectTransform? floatingHand;
    public Component? floatingHandTrace;
    public IHelpMessageView? rotatePlanetHelpMessage;
    public IHelpMessageView? buildFactoryHelpMessage;
    public Component? mainCamera;
    public IFreeCameraView? freeCamera;
    public RectTransform? floatingUiPieceTemplate;
    public ViewComponent? healthDamageTextTemplate;
    public ViewComponent? healthHealTextTemplate;
    /// <summary>Not one of the scene's original references: says at the drop point why a drop was refused (optional).</summary>
    public IDropFeedbackView? dropFeedback;

    /// <summary>
    /// The references a battle with these start flags needs and lacks; a scene that misses one builds a
    /// battle in which that part silently does nothing, so the host reports them when it starts.
    /// </summary>
    public IReadOnlyList<string> Missing(bool startPaused, bool showHelpMessages)
    {
        var missing = new List<string>();
        void Need(object? reference, string name)
        {
            if (reference == null || reference is Component { IsDestroyed: true } or ISceneView { IsDestroyed: true }) missing.Add(name);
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
