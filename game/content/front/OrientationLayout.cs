using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Moves a screen's parts between their portrait and landscape places whenever the window changes shape,
/// so one screen serves a phone held either way and a resized desktop window.
/// </summary>
internal sealed class OrientationLayout : ViewComponent
{
    readonly List<(RectTransform Rect, RectPlacement Portrait, RectPlacement Landscape)> m_entries = new();
    readonly List<(SceneObject Target, bool InPortrait, bool InLandscape)> m_shown = new();
    bool? m_landscape;

    /// <summary>True while the window is wider than tall; null before the first layout.</summary>
    public bool? Landscape => m_landscape;

    public void Add(RectTransform rect, RectPlacement portrait, RectPlacement landscape)
    {
        m_entries.Add((rect, portrait, landscape));
        m_landscape = null;
    }

    /// <summary>Shows <paramref name="target"/> only in the orientations given.</summary>
    public void ShowIn(SceneObject target, bool portrait, bool landscape)
    {
        m_shown.Add((target, portrait, landscape));
        m_landscape = null;
    }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        bool wide = Screen.Width > Screen.Height;
        if (m_landscape == wide) return;
        m_landscape = wide;
        foreach (var (rect, portrait, landscape) in m_entries)
        {
            if (!rect.IsDestroyed) (wide ? landscape : portrait).ApplyTo(rect);
        }
        foreach (var (target, inPortrait, inLandscape) in m_shown)
        {
            if (!target.IsDestroyRequested) target.SetActive(wide ? inLandscape : inPortrait);
        }
    }
}
