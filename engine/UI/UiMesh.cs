using System.Numerics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>
/// A graphic's vertices under construction: a plain triangle list in the graphic's local space (y up).
/// Convex shapes get an optional feathered rim that fades to transparent, which keeps edges smooth
/// without multisampling.
/// </summary>
public sealed class UiMesh
{
    public readonly List<UiVertex> Vertices = new();

    public int Count => Vertices.Count;

    public void Clear() => Vertices.Clear();

    public void AddVertex(Vector2 p, Color c, Vector2 uv = default) =>
        Vertices.Add(new UiVertex { Position = p, Color = c, Uv = uv });

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        AddVertex(a, color);
        AddVertex(b, color);
        AddVertex(c, color);
    }

    public void AddQuad(Rect r, Color color) => AddQuad(r, color, color, color, color);

    /// <summary>Quad with a colour per corner (lower-left, lower-right, upper-right, upper-left).</summary>
    public void AddQuad(Rect r, Color ll, Color lr, Color ur, Color ul)
    {
        var a = new Vector2(r.XMin, r.YMin);
        var b = new Vector2(r.XMax, r.YMin);
        var c = new Vector2(r.XMax, r.YMax);
        var d = new Vector2(r.XMin, r.YMax);
        AddVertex(a, ll); AddVertex(b, lr); AddVertex(c, ur);
        AddVertex(a, ll); AddVertex(c, ur); AddVertex(d, ul);
    }

    /// <summary>Fills a convex polygon (either winding); with a feather the edge fades over that width.</summary>
    public void AddConvex(IReadOnlyList<Vector2> outline, Color color, float feather = 0f)
    {
        int n = outline.Count;
        if (n < 3) return;
        if (feather <= 0f)
        {
            for (int i = 1; i + 1 < n; i++) AddTriangle(outline[0], outline[i], outline[i + 1], color);
            return;
        }
        // Outward direction per vertex, whatever the winding.
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        float sign = area >= 0 ? 1f : -1f;
        Span<Vector2> inner = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> outer = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n];
            var p = outline[i];
            var next = outline[(i + 1) % n];
            var n1 = EdgeNormal(prev, p, sign);
            var n2 = EdgeNormal(p, next, sign);
            var bis = n1 + n2;
            float len = bis.Length();
            var dir = len > 1e-5f ? bis / len : n1;
            // Keep the rim's width constant at corners, but don't spike on very sharp ones.
            float cos = MathF.Max(0.35f, Vector2.Dot(dir, n1));
            var off = dir * (feather * 0.5f / cos);
            inner[i] = p - off;
            outer[i] = p + off;
        }
        var clear = color.WithAlpha(0);
        for (int i = 1; i + 1 < n; i++) AddTriangle(inner[0], inner[i], inner[i + 1], color);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            AddVertex(inner[i], color); AddVertex(outer[i], clear); AddVertex(outer[j], clear);
            AddVertex(inner[i], color); AddVertex(outer[j], clear); AddVertex(inner[j], color);
        }
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return Vector2.Zero;
        // For a counter-clockwise polygon (positive area, y up) the outside is to the right of each edge.
        return new Vector2(d.Y, -d.X) / len * sign;
    }

    /// <summary>A straight stroke of the given width between two points.</summary>
    public void AddLine(Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        AddTriangle(a - n, b - n, b + n, color);
        AddTriangle(a - n, b + n, a + n, color);
    }

    /// <summary>A stroke with round ends.</summary>
    public void AddCapsule(Vector2 a, Vector2 b, float width, Color color, float feather = 0f)
    {
        AddLine(a, b, width, color);
        AddConvex(UiShapes.Ellipse(a, width * 0.5f, width * 0.5f, 16), color, feather);
        AddConvex(UiShapes.Ellipse(b, width * 0.5f, width * 0.5f, 16), color, feather);
    }

    /// <summary>An annulus between two radii.</summary>
    public void AddRing(Vector2 center, float outer, float inner, int segments, Color color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            AddTriangle(center + d0 * inner, center + d0 * outer, center + d1 * outer, color);
            AddTriangle(center + d0 * inner, center + d1 * outer, center + d1 * inner, color);
        }
    }
}
