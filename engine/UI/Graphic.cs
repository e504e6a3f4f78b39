using System.Numerics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>
/// Something a canvas draws. It builds its vertices in its own local space when marked dirty (or when
/// its rectangle or the pixel density changes), then lets <see cref="IMeshModifier"/>s on the same
/// object rewrite them. Colour changes rebuild; the tint that widgets apply does not.
/// </summary>
public abstract class Graphic : ViewComponent
{
    Color m_color = Color.White;
    RectTransform? m_rect;
    [DoNotCopy] readonly UiMesh m_mesh = new();
    [DoNotCopy] bool m_dirty = true;
    Rect m_builtRect;
    float m_builtPixelScale;
    [DoNotCopy] int m_builds;
    [DoNotCopy] EmittedVertices? m_emitted;

    /// <summary>Changes every time the vertices are rebuilt.</summary>
    internal int VerticesVersion => m_builds;

    /// <summary>What the canvas drew of this graphic last time (kept by the user-interface system).</summary>
    internal EmittedVertices Emitted => m_emitted ??= new EmittedVertices();

    public Color Color
    {
        get => m_color;
        set { if (m_color != value) { m_color = value; SetVerticesDirty(); } }
    }

    /// <summary>Multiplies the colour at draw time; widgets use it for pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointer hits can land on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => m_rect is { IsDestroyed: false } r ? r : m_rect = UiObjects.EnsureRect(SceneObject);

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Texture the triangles sample; null is plain white.</summary>
    public virtual object? Texture => null;

    protected override void Awake() => _ = RectTransform;

    public void SetVerticesDirty() => m_dirty = true;

    /// <summary>Fills the mesh for the given local rectangle; <paramref name="pixel"/> is one screen pixel in local units.</summary>
    protected abstract void OnPopulateMesh(UiMesh mesh, Rect rect, float pixel);

    /// <summary>The finished vertices in local space, rebuilt when needed.</summary>
    internal List<UiVertex> GetVertices(float pixelScale)
    {
        var rect = RectTransform.Rect;
        if (m_dirty || rect != m_builtRect || MathF.Abs(pixelScale - m_builtPixelScale) > 1e-4f)
        {
            m_dirty = false;
            m_builds++;
            m_builtRect = rect;
            m_builtPixelScale = pixelScale;
            m_mesh.Clear();
            OnPopulateMesh(m_mesh, rect, pixelScale > 0 ? 1f / pixelScale : 1f);
            foreach (var m in GetComponents<IMeshModifier>())
            {
                if (m is ViewComponent v && !v.IsActiveAndEnabled) continue;
                m.ModifyMesh(m_mesh.Vertices);
            }
        }
        return m_mesh.Vertices;
    }

    /// <summary>Hit test in local coordinates; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 local) => RectTransform.Rect.Contains(local);
}
