using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea;

/// <summary>
/// Stretches over its parent and insets itself by the safe-area margins on its chosen sides: put a screen's
/// controls under it and they stay clear of the notch and the home bar.
/// </summary>
public sealed class SafeAreaContainer : ASafeArea
{
    public const string DEFAULT_NAME = "Safe Area";

    const EDrivenRectProperties DRIVEN = EDrivenRectProperties.SizeDelta | EDrivenRectProperties.AnchorMin
        | EDrivenRectProperties.AnchorMax | EDrivenRectProperties.Rotation | EDrivenRectProperties.AnchoredPosition
        | EDrivenRectProperties.Pivot;

    /// <summary>A new container under <paramref name="parent"/>, named after its sides (see <see cref="Utils.GenerateName"/>).</summary>
    public static SafeAreaContainer Create(Transform parent, bool left = true, bool right = true, bool bottom = true, bool top = true,
        string prefix = DEFAULT_NAME)
    {
        var rect = UiObjects.Create(Utils.GenerateName(prefix, left, right, bottom, top), parent);
        rect.Stretch();
        // Sides chosen before it wakes, as a scene's would be: its first layout already insets them.
        rect.SceneObject.SetActive(false);
        var container = rect.SceneObject.AddComponent<SafeAreaContainer>();
        container.SetSides(left, right, bottom, top);
        rect.SceneObject.SetActive(true);
        return container;
    }

    public RectTransform RectTransform => m_rectTransform ??= UiObjects.EnsureRect(SceneObject);

    protected override void Prepare()
    {
        RectTransform.AnchorMin = Vector2.Zero;
        RectTransform.AnchorMax = Vector2.One;
    }

    protected override void UpdateLayoutTracker()
    {
        m_tracker.Clear();
        m_tracker.Add(this, RectTransform, DRIVEN);
    }

    protected override void UpdateAnchors()
    {
        var rect = RectTransform;
        rect.OffsetMin = new Vector2(m_offset.left, m_offset.bottom);
        rect.OffsetMax = new Vector2(-m_offset.right, -m_offset.top);
        rect.RequestLayoutRebuild();
    }
}
