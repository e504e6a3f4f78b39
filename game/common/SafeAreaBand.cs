using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine.UI;

namespace Game.Common;

/// <summary>
/// A full-width bar on the top edge of its parent that grows by the top safe-area inset: its colour reaches
/// under the notch while content anchored to its bottom keeps <see cref="Height"/> of room below the notch.
/// </summary>
public sealed class SafeAreaBand : ASafeArea
{
    const EDrivenRectProperties DRIVEN = EDrivenRectProperties.SizeDelta | EDrivenRectProperties.AnchorMin
        | EDrivenRectProperties.AnchorMax | EDrivenRectProperties.AnchoredPosition | EDrivenRectProperties.Pivot;

    float m_height = 200f;

    /// <summary>Height below the inset, in canvas units.</summary>
    public float Height
    {
        get => m_height;
        set
        {
            if (m_height == value) return;
            m_height = value;
            SetDirty();
        }
    }

    RectTransform Rect => m_rectTransform ??= UiObjects.EnsureRect(SceneObject);

    protected override void Awake()
    {
        HasTopSafeArea = true;
        base.Awake();
    }

    protected override void Prepare()
    {
        Rect.AnchorMin = new Vector2(0f, 1f);
        Rect.AnchorMax = new Vector2(1f, 1f);
        Rect.Pivot = new Vector2(0.5f, 1f);
        Rect.AnchoredPosition = Vector2.Zero;
    }

    protected override void UpdateLayoutTracker()
    {
        m_tracker.Clear();
        m_tracker.Add(this, Rect, DRIVEN);
    }

    protected override void UpdateAnchors()
    {
        Rect.SizeDelta = new Vector2(0f, m_height + m_offset.top);
        Rect.RequestLayoutRebuild();
    }
}
