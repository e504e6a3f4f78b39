using UDM;

namespace Game.Debug;

/// <summary>The "General" page: switches the whole interface off for clean screenshots and videos.</summary>
public sealed class PlayerProgressDebugMenu : ADebugMenu
{
    public const string NAME = "General";
    public const string TOGGLE_UI_TITLE = "Toggle UI visibility";

    public override string Name => NAME;

    public override void Construct(IContainer container)
    {
        container.Button(TOGGLE_UI_TITLE).OnClick(InvisibleUI.ToggleInvisible);
    }
}
