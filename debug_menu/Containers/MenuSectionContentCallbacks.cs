using Spherefront.Engine;

namespace UDM;

/// <summary>Tells a page when its content is shown and hidden, and runs its per-frame work while shown.</summary>
public sealed class MenuSectionContentCallbacks : ViewComponent
{
    public ADebugMenu? debugMenu;

    protected override void OnEnable()
    {
        if (debugMenu == null) return;
        debugMenu.OnEnable();
        debugMenu.OnEnabledChanged(true);
    }

    protected override void OnDisable()
    {
        if (debugMenu == null) return;
        debugMenu.OnEnabledChanged(false);
        debugMenu.OnDisable();
    }

    protected override void Update() => debugMenu?.Update();
}
