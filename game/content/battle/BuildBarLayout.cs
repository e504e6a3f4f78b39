using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Lays the build icons out for the screen's shape: a row along the bottom edge in portrait, a column
/// along the right edge in landscape, where a bottom row would cover the globe.
/// </summary>
public sealed class BuildBarLayout : ViewComponent
{
    public const float SPACING = 70f;
    public const float EDGE_MARGIN = 150f;
    /// <summary>A column of three icons with their labels must fit below the top bar on a short screen.</summary>
    public const float LANDSCAPE_SCALE = 0.78f;

    readonly List<RectTransform> m_icons = new();
    bool? m_landscape;

    public float IconSize { get; set; } = 210f;
    public List<RectTransform> Icons => m_icons;
    public bool? Landscape => m_landscape;

    protected override void Start() => Apply(force: true);

    protected override void LateUpdate() => Apply(force: false);

    void Apply(bool force)
    {
        bool wide = Screen.Width > Screen.Height;
        if (!force && m_landscape == wide) return;
        m_landscape = wide;
        var bar = (RectTransform)Transform;
        float step = IconSize + SPACING;
        if (wide)
        {
            bar.AnchorMin = new Vector2(1f, 0f);
            bar.AnchorMax = new Vector2(1f, 1f);
            bar.Pivot = new Vector2(1f, 0.5f);
            bar.SizeDelta = new Vector2(IconSize + EDGE_MARGIN, 0f);
        }
        else
        {
            bar.AnchorMin = new Vector2(0f, 0f);
            bar.AnchorMax = new Vector2(1f, 0f);
            bar.Pivot = new Vector2(0.5f, 0f);
            bar.SizeDelta = new Vector2(0f, IconSize + EDGE_MARGIN);
        }
        bar.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < m_icons.Count; i++)
        {
            var icon = m_icons[i];
            float slot = i - (m_icons.Count - 1) * 0.5f;
            if (wide)
            {
                icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
                icon.Pivot = new Vector2(0.5f, 0.5f);
                // Top to bottom, centred in the room below the top bar.
                icon.LocalScale = new Vector3(LANDSCAPE_SCALE, LANDSCAPE_SCALE, 1f);
                icon.AnchoredPosition = new Vector2(0f, -slot * (IconSize + 85f) * LANDSCAPE_SCALE - 70f);
            }
            else
            {
                icon.LocalScale = Vector3.One;
                icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 1f);
                icon.Pivot = new Vector2(0.5f, 1f);
                icon.AnchoredPosition = new Vector2(slot * step, -10f);
            }
        }
    }
}
