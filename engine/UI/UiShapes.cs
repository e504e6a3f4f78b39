using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>Outlines of the basic shapes (counter-clockwise, y up) and the fill cut-outs.</summary>
public static class UiShapes
{
    public static List<Vector2> RectOutline(Rect r) =>
        [new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax)];

    /// <summary>Rounded rectangle; the radius is clamped to half the shorter side.</summary>
    public static List<Vector2> RoundedRect(Rect r, float radius, int segmentsPerCorner = 8)
    {
        float rad = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (rad <= 0.01f) return RectOutline(r);
        var pts = new List<Vector2>((segmentsPerCorner + 1) * 4);
        // Corner centres in counter-clockwise order starting lower-right.
        Span<Vector2> centres =
        [
            new(r.XMax - rad, r.YMin + rad), new(r.XMax - rad, r.YMax - rad),
            new(r.XMin + rad, r.YMax - rad), new(r.XMin + rad, r.YMin + rad),
        ];
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int s = 0; s <= segmentsPerCorner; s++)
            {
                float a = start + MathF.PI / 2 * s / segmentsPerCorner;
                var p = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                // Arcs meet without a straight edge when the radius is half a side; keep one point there.
                if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-6f) pts.Add(p);
            }
        }
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[^1], pts[0]) <= 1e-6f) pts.RemoveAt(pts.Count - 1);
        return pts;
    }

    public static List<Vector2> Ellipse(Vector2 center, float rx, float ry, int segments = 48)
    {
        var pts = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pts.Add(center + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
        return pts;
    }

    /// <summary>Corner segments that keep a curve smooth at the given radius in pixels.</summary>
    public static int SegmentsFor(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels / 3f), 3, 24);

    /// <summary>Keeps the part of a convex polygon where x ≤ <paramref name="maxX"/>.</summary>
    public static List<Vector2> ClipLeftOf(IReadOnlyList<Vector2> poly, float maxX)
    {
        var result = new List<Vector2>(poly.Count + 2);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            bool ina = a.X <= maxX, inb = b.X <= maxX;
            if (ina) result.Add(a);
            if (ina != inb)
            {
                float t = (maxX - a.X) / (b.X - a.X);
                result.Add(new Vector2(maxX, a.Y + (b.Y - a.Y) * t));
            }
        }
        return result;
    }

    /// <summary>
    /// The part of a convex polygon swept clockwise from straight up by <paramref name="amount"/> of a full turn,
    /// as a fan around <paramref name="center"/>. Rays go through every polygon corner inside the sweep, so the
    /// cut follows the outline exactly.
    /// </summary>
    public static void AddRadialFill(UiMesh mesh, IReadOnlyList<Vector2> poly, Vector2 center, float amount, Color color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || poly.Count < 3) return;
        float sweep = amount * MathF.Tau;
        // Angles measured clockwise from +Y.
        var angles = new List<float> { 0f, sweep };
        foreach (var p in poly)
        {
            float a = ClockwiseFromUp(p - center);
            if (a > 0f && a < sweep) angles.Add(a);
        }
        int steps = 64;
        for (int i = 1; i < steps; i++)
        {
            float a = MathF.Tau * i / steps;
            if (a < sweep) angles.Add(a);
        }
        angles.Sort();
        Vector2? prev = null;
        foreach (var a in angles)
        {
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var hit = center + dir * RayToOutline(poly, center, dir);
            if (prev is { } q) mesh.AddTriangle(center, hit, q, color);
            prev = hit;
        }
    }

    static float ClockwiseFromUp(Vector2 d)
    {
        float a = MathF.Atan2(d.X, d.Y);
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>Distance from an inside point along a direction to a convex outline.</summary>
    static float RayToOutline(IReadOnlyList<Vector2> poly, Vector2 o, Vector2 dir)
    {
        float best = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var e = b - a;
            float den = Cross(dir, e);
            if (MathF.Abs(den) < 1e-9f) continue;
            var ao = a - o;
            float t = Cross(ao, e) / den;
            float u = Cross(ao, dir) / den;
            if (t >= 0 && u >= -1e-4f && u <= 1 + 1e-4f) best = MathF.Max(best, t);
        }
        return best;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Point-in-convex-polygon test (either winding).</summary>
    public static bool ContainsConvex(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var e = b - a;
            float len = e.Length();
            if (len < 1e-4f) continue;
            float c = Cross(e, p - a) / len; // signed distance from the edge's line
            if (MathF.Abs(c) < 1e-4f) continue;
            int s = c > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
