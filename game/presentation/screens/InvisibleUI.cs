using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>Marks interface parts a debug switch can make transparent (clean screenshots and videos).</summary>
public sealed class InvisibleUI : ViewComponent
{
    // One switch for the whole process (every runtime), so it carries over to objects and scenes made later.
    static bool m_isInvisible;

    CanvasGroup? m_canvasGroup;

    public CanvasGroup? CanvasGroup { get => m_canvasGroup; set => m_canvasGroup = value; }

    public static bool IsInvisible() => m_isInvisible;

    public static void ToggleInvisible() => SetInvisible(!m_isInvisible);

    public static void SetInvisible(bool invisible)
    {
        m_isInvisible = invisible;
        if (EngineRuntime.Current == null) return;
        foreach (var ui in Objects.FindObjectsOfType<InvisibleUI>(includeInactive: true))
        {
            ui.Apply();
        }
    }

    protected override void Awake()
    {
        if (m_isInvisible) Apply();
    }

    void Apply()
    {
        var group = m_canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = m_isInvisible ? 0f : 1f;
    }
}
