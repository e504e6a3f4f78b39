using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>
/// The debug panel: on start it makes one instance of every page class, lists them by name in the root
/// section and starts closed. The debug button, the toggle key and a click on the background open and close it.
/// </summary>
public sealed class DebugMenuController : ViewComponent
{
    RectTransform? m_container;
    DefaultContainerRegistry? m_registry;
    RectTransform? m_debugButton;
    RectTransform? m_background;
    SceneObject? m_selectionSection;
    [DoNotCopy] List<ADebugMenu> m_menus = new();
    // The card around the root section: shown and hidden with it.
    RectTransform? m_frame;

    public RectTransform? Container { get => m_container; set => m_container = value; }
    public DefaultContainerRegistry? Registry { get => m_registry; set => m_registry = value; }
    public RectTransform? DebugButtonRect { get => m_debugButton; set => m_debugButton = value; }
    public RectTransform? Background { get => m_background; set => m_background = value; }
    public RectTransform? Frame { get => m_frame; set => m_frame = value; }

    /// <summary>The page classes to list; every page class of the loaded assemblies when not set.</summary>
    public IEnumerable<Type>? PageTypes { get; set; }

    /// <summary>The key that opens and closes the panel; none when null.</summary>
    public Key? ToggleKey { get; set; } = Key.F1;

    /// <summary>
    /// Logs where the panel's buttons and toggles are (window pixels, y down) whenever that settles on something
    /// new, so scripted drivers such as the end-to-end tests can press them.
    /// </summary>
    public bool LogLayout { get; set; }

    [DoNotCopy] DebugMenuLayoutLog? m_layoutLog;

    public IReadOnlyList<ADebugMenu> Menus => m_menus;
    public SceneObject? SelectionSection => m_selectionSection;

    protected override void Start()
    {
        var container = m_container ?? throw new InvalidOperationException("the debug menu has no container");
        var registry = m_registry ?? throw new InvalidOperationException("the debug menu has no registry");
        m_menus = DebugMenuPages.Create(PageTypes ?? DebugMenuPages.All());

        var root = DefaultContainerRegistry.Create<MenuSection>(registry.debugMenuSection, "debugMenuSection", container);
        root.SceneObject.Name = "Pages";
        var builder = new DefaultContainer(root, registry);
        foreach (var menu in m_menus) builder.Section(menu);

        if (m_background != null)
        {
            var click = m_background.SceneObject.GetComponent<Button>() ?? m_background.SceneObject.AddComponent<Button>();
            click.OnClick.AddListener(() => SetDebugMenuShown(false));
        }
        m_debugButton?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnDebugButtonPressed);

        m_selectionSection = root.SceneObject;
        SetDebugMenuShown(false);
    }

    protected override void Update()
    {
        if (ToggleKey is { } key && Input.GetKeyDown(key)) OnDebugButtonPressed();
    }

    protected override void LateUpdate()
    {
        if (!LogLayout || Runtime == null) return;
        m_layoutLog ??= new DebugMenuLayoutLog();
        m_layoutLog.Step(Runtime, m_debugButton, IsDebugMenuShown() ? m_frame ?? m_container : null);
    }

    public void OnDebugButtonPressed() => SetDebugMenuShown(!IsDebugMenuShown());

    public void SetDebugMenuShown(bool shown)
    {
        m_selectionSection?.SetActive(shown);
        m_frame?.SceneObject.SetActive(shown);
        m_background?.SceneObject.SetActive(shown);
    }

    public bool IsDebugMenuShown() => m_selectionSection != null && m_selectionSection.ActiveSelf;

    public SceneObject? DebugButton => m_debugButton?.SceneObject;

    /// <summary>Moves the debug button up or down: the vertical part of its anchors and pivot becomes <paramref name="value"/>.</summary>
    public void SetDebugButtonVerticalAnchor(float value)
    {
        if (m_debugButton == null) return;
        m_debugButton.AnchorMin = new Vector2(m_debugButton.AnchorMin.X, value);
        m_debugButton.AnchorMax = new Vector2(m_debugButton.AnchorMax.X, value);
        m_debugButton.Pivot = new Vector2(m_debugButton.Pivot.X, value);
    }

    /// <summary>Closes the panel of every debug menu controller there is.</summary>
    public static void HideAll()
    {
        if (EngineRuntime.Current == null) return;
        foreach (var controller in Objects.FindObjectsOfType<DebugMenuController>(includeInactive: true)) controller.SetDebugMenuShown(false);
    }
}
