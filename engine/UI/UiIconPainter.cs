/*
 * Lets icon code draw in unit coordinates by mapping each shape to mesh space and appending it to
 * the shared mesh. Positions go through Map, while lengths such as radii and widths are only
 * scaled by the side. Shapes add up in call order, and the painter itself holds no changing state.
 */
using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// Draws an icon's shapes in a unit square (y up) that is fitted into the target rectangle. A shade
/// below 1 scales the colour's RGB down, so a tinted icon keeps its darker parts readable.
/// </summary>
public readonly struct UiIconPainter
{
    readonly UiMesh m_mesh;
    readonly Vector2 m_origin;
    readonly float m_side;
    readonly Color m_color;
    readonly float m_feather;

    internal UiIconPainter(UiMesh mesh, Vector2 origin, float side, Color color, float feather)
    {
        m_mesh = mesh;
        m_origin = origin;
        m_side = side;
        m_color = color;
        m_feather = feather;
    }

    /// <summary>
    /// The origin is the square's lower-left corner: with origin (10, 20) and side 100, (0.3, 0.14)
    /// becomes (40, 34).
    /// </summary>
    Vector2 Map(Vector2 p) => m_origin + p * m_side;
    Color Shade(float k) => new(m_color.R * k, m_color.G * k, m_color.B * k, m_color.A);

    /// <summary>
    /// Points must form a convex outline, in either winding, because the mesh fills it as a fan;
    /// fewer than three draw nothing.
    /// </summary>
    public void Poly(float shade, params Vector2[] pts)
    {
        var mapped = new List<Vector2>(pts.Length);
        foreach (var p in pts) mapped.Add(Map(p));
        // The feather is a fraction of the side, so 1/64 on a 64-unit icon is one unit.
        m_mesh.AddConvex(mapped, Shade(shade), m_feather * m_side);
    }

    public void RoundRect(Rect r, float radius, float shade)
    {
        var mapped = new Rect(m_origin.X + r.X * m_side, m_origin.Y + r.Y * m_side, r.Width * m_side, r.Height * m_side);
        m_mesh.AddConvex(UiShapes.RoundedRect(mapped, radius * m_side, 6), Shade(shade), m_feather * m_side);
    }

    public void Circle(Vector2 c, float r, float shade) =>
        m_mesh.AddConvex(UiShapes.Ellipse(Map(c), r * m_side, r * m_side, 24), Shade(shade), m_feather * m_side);

    public void Capsule(Vector2 a, Vector2 b, float width, float shade) =>
        m_mesh.AddCapsule(Map(a), Map(b), width * m_side, Shade(shade));

    public void Line(Vector2 a, Vector2 b, float width, float shade) =>
        m_mesh.AddLine(Map(a), Map(b), width * m_side, Shade(shade));

    public void Ring(Vector2 c, float outer, float inner, float shade) =>
        m_mesh.AddRing(Map(c), outer * m_side, inner * m_side, 32, Shade(shade));
}
