using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Ovlan.UIGoodies;

/// <summary>
/// Scales a rectangle by a factor while its visual bounds stay its parent's: it covers the central 1/s of
/// the parent and is scaled by s, so its children are laid out in a space 1/s as large (bigger-looking
/// content that still fits). The scale is applied only when written.
/// </summary>
public sealed class RectTransformScaler : ViewComponent
{
    float m_scale = 1f;
    RectTransform? m_cachedRectTransform;

    public float scale
    {
        get => m_scale;
        set
        {
            if (m_scale == value) return;
            m_scale = value;
            Apply(value);
        }
    }

    RectTransform CachedRectTransform => m_cachedRectTransform is { IsDestroyed: false } r ? r : m_cachedRectTransform = UiObjects.EnsureRect(SceneObject);

    void Apply(float s)
    {
        var rect = CachedRectTransform;
        float half = 0.5f / s;
        rect.AnchorMin = new Vector2(0.5f - half, 0.5f - half);
        rect.AnchorMax = new Vector2(0.5f + half, 0.5f + half);
        rect.SizeDelta = Vector2.Zero;
        rect.LocalScale = new Vector3(s, s, 1f);
    }
}
