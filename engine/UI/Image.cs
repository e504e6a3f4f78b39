/*
 * Builds the mesh for a tinted shape or icon and decides which points inside it count as hits.
 * Property setters only mark the vertices dirty; OnPopulateMesh later turns the stored values into
 * an outline, cuts it to the fill amount and adds it to the mesh. HitTest works from the same
 * shape and radius but ignores the fill, so an emptied cooldown still takes the pointer over its
 * full outline.
 */
using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>A solid shape or a built-in icon, optionally filled only partly (cooldowns, health).</summary>
public sealed class Image : Graphic
{
    ImageShape m_shape;
    float m_radius = 16f;
    UiIcon m_icon;
    FillMethod m_fill;
    float m_fillAmount = 1f;
    bool m_smooth = true;

    public ImageShape Shape { get => m_shape; set { m_shape = value; SetVerticesDirty(); } }
    /// <summary>Corner radius of a rounded rectangle, in local units.</summary>
    public float CornerRadius { get => m_radius; set { m_radius = value; SetVerticesDirty(); } }
    /// <summary>When set, the icon is drawn (aspect kept, centred) instead of the shape.</summary>
    public UiIcon Icon { get => m_icon; set { m_icon = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => m_fill; set { m_fill = value; SetVerticesDirty(); } }
    public float FillAmount
    {
        get => m_fillAmount;
        set
        {
            // Math.Clamp passes NaN through, and NaN differs from itself, so without this test the
            // comparison below would mark the mesh dirty on each such assignment.
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v != m_fillAmount) { m_fillAmount = v; SetVerticesDirty(); }
        }
    }
    /// <summary>Soften edges with a one-pixel fade.</summary>
    public bool Smooth { get => m_smooth; set { m_smooth = value; SetVerticesDirty(); } }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect, float pixel)
    {
        float feather = m_smooth ? pixel * 1.2f : 0f;
        if (m_icon != UiIcon.None)
        {
            // Icons bypass the size check, the shape and the fill settings below.
            UiIcons.Build(m_icon, mesh, rect, Color, feather);
            return;
        }
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var outline = m_shape switch
        {
            ImageShape.RoundedRectangle => UiShapes.RoundedRect(rect, m_radius, UiShapes.SegmentsFor(m_radius / pixel)),
            ImageShape.Circle => UiShapes.Ellipse(rect.Center, rect.Width * 0.5f, rect.Height * 0.5f,
                Math.Clamp((int)(MathF.Max(rect.Width, rect.Height) / pixel / 4f), 24, 96)),
            _ => UiShapes.RectOutline(rect),
        };
        if (m_shape == ImageShape.Rectangle) feather = 0f; // crisp edges already
        switch (m_fill)
        {
            case FillMethod.None:
                mesh.AddConvex(outline, Color, feather);
                break;
            case FillMethod.Horizontal:
                if (m_fillAmount <= 0f) break;
                // A full fill skips the clip. With XMin -100, width 200 and amount 0.25, the cut
                // falls at x = -50.
                mesh.AddConvex(m_fillAmount >= 1f ? outline : UiShapes.ClipLeftOf(outline, rect.XMin + rect.Width * m_fillAmount), Color, feather);
                break;
            case FillMethod.Vertical:
                if (m_fillAmount <= 0f) break;
                if (m_fillAmount >= 1f) { mesh.AddConvex(outline, Color, feather); break; }
                // Clip in a swapped space: y plays the part of x.
                var swapped = outline.Select(p => new Vector2(p.Y, p.X)).ToList();
                // Swapping the coordinates back also restores the winding that the first swap
                // reversed.
                var cut = UiShapes.ClipLeftOf(swapped, rect.YMin + rect.Height * m_fillAmount).Select(p => new Vector2(p.Y, p.X)).ToList();
                mesh.AddConvex(cut, Color, feather);
                break;
            case FillMethod.Radial360:
                if (m_fillAmount >= 1f) mesh.AddConvex(outline, Color, feather);
                else UiShapes.AddRadialFill(mesh, outline, rect.Center, m_fillAmount, Color);
                break;
        }
    }

    public override bool HitTest(Vector2 local)
    {
        var r = RectTransform.Rect;
        if (!r.Contains(local)) return false;
        if (m_icon != UiIcon.None || m_shape == ImageShape.Rectangle) return true;
        if (m_shape == ImageShape.Circle)
        {
            // Scaling by the half size turns the ellipse into a unit circle. In a 200 by 100
            // rectangle, an offset of (80, 40) becomes (0.8, 0.8), whose squared length 1.28
            // misses.
            var d = (local - r.Center) / (r.Size * 0.5f);
            return d.LengthSquared() <= 1f;
        }
        return UiShapes.ContainsConvex(UiShapes.RoundedRect(r, m_radius, 4), local);
    }
}
