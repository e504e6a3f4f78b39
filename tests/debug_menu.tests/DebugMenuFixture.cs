using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace UDM.Tests;

/// <summary>A null-backend runtime with one canvas and a debug panel listing the given page classes.</summary>
sealed class DebugMenuFixture : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly NullBackend Backend;
    public readonly Canvas Canvas;
    public readonly DebugMenuController Controller;

    public DebugMenuFixture(params Type[] pages)
    {
        Runtime = EngineRuntime.CreateHeadless(out Backend, new EngineOptions { ConsoleLog = false, CaptureLog = true });
        Runtime.MakeCurrent();
        Canvas = UiFactory.CreateCanvas("Canvas");
        var screen = UiObjects.EnsureRect(Canvas.SceneObject);
        Controller = DebugMenuPanel.Build(screen, screen);
        Controller.PageTypes = pages;
        Runtime.RunFrame();
    }

    public void Frames(int count = 1) => Runtime.RunFrames(count);

    /// <summary>Builds <paramref name="build"/> into an open page-less section under the panel's root, shown at once.</summary>
    public MenuSection Build(Action<IContainer> build)
    {
        Controller.SetDebugMenuShown(true);
        var root = Controller.SelectionSection!.GetComponent<MenuSection>()!;
        var builder = new DefaultContainer(root, Controller.Registry!);
        build(builder);
        Frames();
        return root;
    }

    public MenuSection Root => Controller.SelectionSection!.GetComponent<MenuSection>()!;

    /// <summary>The section toggles of a section's content, by title, in order.</summary>
    public static List<DefaultCheckBox> Toggles(MenuSection section) =>
        section.Content.SceneObject.GetComponentsInChildren<DefaultCheckBox>(includeInactive: true).ToList();

    public static DefaultCheckBox Toggle(MenuSection section, string title) =>
        Toggles(section).Single(t => t.SceneObject.Name == title);

    public static MenuSection SubSection(MenuSection section, string name) =>
        section.SubSections.Children.Select(c => c.SceneObject.GetComponent<MenuSection>()).Single(s => s != null && s.SceneObject.Name == name)!;

    /// <summary>Flips a toggle as a user's tap would.</summary>
    public static void Tap(DefaultCheckBox toggle) => toggle.ToggleWidget!.IsOn = !toggle.ToggleWidget.IsOn;

    public void Dispose() => Runtime.Dispose();
}
