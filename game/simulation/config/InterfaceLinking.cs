using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>
/// References to the battle's user interface and cameras, filled by the scene builder. The view-typed
/// fields are held as their engine base types until the battle's views exist; the presentation code
/// narrows them to its own view classes.
/// </summary>
public sealed class InterfaceLinking
{
    public ViewComponent? cameraJoystick;
    public RectTransform? floatingUiContainer;
    public ViewComponent? soldierButton;
    public ViewComponent? tankButton;
    public ViewComponent? droneButton;
    public ViewComponent? preFightPlayButton;
    public ViewComponent? resultScreen;
    public RectTransform? floatingHand;
    public Component? floatingHandTrace;
    public ViewComponent? rotatePlanetHelpMessage;
    public ViewComponent? buildFactoryHelpMessage;
    public Component? mainCamera;
    public Component? freeCamera;
    public RectTransform? floatingUiPieceTemplate;
    public ViewComponent? healthDamageTextTemplate;
    public ViewComponent? healthHealTextTemplate;
}
