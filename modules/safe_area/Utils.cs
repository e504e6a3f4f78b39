using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea;

/// <summary>Safe-area margins, rectangle conversions and the debugging overlay.</summary>
public static class Utils
{
    static readonly Color s_hatch = new(1f, 0f, 0f, 0.5f);
    static readonly Color s_fullScreenOutline = new(1f, 0f, 0f);
    static readonly Color s_safeAreaOutline = new(0f, 1f, 0f);

    /// <summary>The device's safe-area margins in screen pixels.</summary>
    public static SafeAreaOffsets GetSafeAreaOffsets() => GetSafeAreaOffsets(EngineRuntime.CurrentOrThrow.Screen);

    public static SafeAreaOffsets GetSafeAreaOffsets(ScreenState screen)
    {
        var s = screen.SafeArea;
        return new SafeAreaOffsets(
            s.X,
            MathF.Max(screen.Width - s.XMax, 0f),
            s.Y,
            MathF.Max(screen.Height - s.YMax, 0f));
    }

    /// <summary>The margins in the units of <paramref name="transform"/> under <paramref name="rootCanvas"/>.</summary>
    public static SafeAreaOffsets GetScaledSafeAreaOffsets(Canvas rootCanvas, Transform transform)
    {
        var own = transform.LossyScale;
        var canvas = rootCanvas.Transform.LossyScale;
        var k = new Vector2(own.X / canvas.X, own.Y / canvas.Y) / rootCanvas.ScaleFactor;
        return GetSafeAreaOffsets(rootCanvas.Runtime?.Screen ?? EngineRuntime.CurrentOrThrow.Screen) * k;
    }

    /// <summary>The rectangle in world coordinates (screen pixels, y up, for a screen canvas).</summary>
    public static Rect GetScreenRect(RectTransform transform) => GetScreenRect(transform, default);

    /// <summary>The rectangle inset by <paramref name="offsets"/> (in its own units), in world coordinates.</summary>
    public static Rect GetScreenRect(RectTransform transform, SafeAreaOffsets offsets)
    {
        var local = transform.Rect;
        var min = new Vector3(local.XMin + offsets.left, local.YMin + offsets.bottom, 0f);
        var max = new Vector3(local.XMax - offsets.right, local.YMax - offsets.top, 0f);
        var worldMin = transform.TransformPoint(min);
        var worldMax = transform.TransformPoint(max);
        return new Rect(worldMin.X, worldMin.Y, worldMax.X - worldMin.X, worldMax.Y - worldMin.Y);
    }

    /// <summary>An object name that says which sides are kept safe, e.g. "Safe Area (left, top)".</summary>
    public static string GenerateName(string prefix, bool left, bool right, bool bottom, bool top)
    {
        var words = new List<string>(4);
        if (left) words.Add("left");
        if (right) words.Add("right");
        if (bottom) words.Add("bottom");
        if (top) words.Add("top");
        return words.Count == 0 ? prefix : string.Format("{0} ({1})", prefix, string.Join(", ", words));
    }

    // ---- debugging overlay: drawn only when the run asked for debugging lines ----

    public static void DrawRect(Rect rect) => DrawRect(rect, Color.White);

    public static void DrawRect(Rect rect, Color color)
    {
        var a = new Vector2(rect.XMin, rect.YMin);
        var b = new Vector2(rect.XMax, rect.YMin);
        var c = new Vector2(rect.XMax, rect.YMax);
        var d = new Vector2(rect.XMin, rect.YMax);
        DebugDraw.ScreenLine(a, b, color);
        DebugDraw.ScreenLine(b, c, color);
        DebugDraw.ScreenLine(c, d, color);
        DebugDraw.ScreenLine(d, a, color);
    }

    /// <summary>Hatches the insets in translucent red, outlines the screen in red and the safe area in green.</summary>
    public static void DrawSafeAreaWithBorders(Rect fullScreen, Rect safeArea)
    {
        DrawSafeAreaGrid(fullScreen, safeArea, 45f, s_hatch);
        DrawRect(fullScreen, s_fullScreenOutline);
        DrawRect(safeArea, s_safeAreaOutline);
    }

    public static void DrawSafeAreaGrid(Rect fullScreen, Rect safeArea, float rotation) =>
        DrawSafeAreaGrid(fullScreen, safeArea, rotation, s_hatch);

    /// <summary>Parallel lines at <paramref name="rotation"/> degrees over the part of the screen outside the safe area.</summary>
    public static void DrawSafeAreaGrid(Rect fullScreen, Rect safeArea, float rotation, Color color)
    {
        foreach (var (a, b) in SafeAreaGridLines(fullScreen, safeArea, rotation)) DebugDraw.ScreenLine(a, b, color);
    }

    /// <summary>The segments <see cref="DrawSafeAreaGrid(Rect, Rect, float, Color)"/> draws.</summary>
    internal static List<(Vector2 A, Vector2 B)> SafeAreaGridLines(Rect fullScreen, Rect safeArea, float rotation)
    {
        var lines = new List<(Vector2, Vector2)>();
        float radians = rotation * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var perp = new Vector2(-dir.Y, dir.X);
        Span<Vector2> corners =
        [
            new(fullScreen.XMin, fullScreen.YMin), new(fullScreen.XMax, fullScreen.YMin),
            new(fullScreen.XMax, fullScreen.YMax), new(fullScreen.XMin, fullScreen.YMax),
        ];
        float minMeasure = float.MaxValue, maxMeasure = float.MinValue;
        var start = corners[0];
        foreach (var corner in corners)
        {
            float m = Vector2.Dot(corner, perp);
            if (m < minMeasure) { minMeasure = m; start = corner; }
            maxMeasure = MathF.Max(maxMeasure, m);
        }
        float extent = maxMeasure - minMeasure;
        float meanInset = (MathF.Abs(fullScreen.XMin - safeArea.XMin) + MathF.Abs(fullScreen.XMax - safeArea.XMax)
            + MathF.Abs(fullScreen.YMin - safeArea.YMin) + MathF.Abs(fullScreen.YMax - safeArea.YMax)) / 4f;
        if (meanInset <= 0f) return lines;
        int count = (int)MathF.Ceiling(Math.Clamp(extent / (meanInset / 3f), 100f, 500f));
        float diagonal = fullScreen.Size.Length();
        for (int j = 0; j <= count; j++)
        {
            var through = start + perp * ((j + 0.5f) * extent / count);
            var a = through - dir * diagonal;
            var b = through + dir * diagonal;
            if (!LineCollision(fullScreen, ref a, ref b)) continue;
            var inA = a;
            var inB = b;
            if (!LineCollision(safeArea, ref inA, ref inB))
            {
                lines.Add((a, b));
                continue;
            }
            // inA lies on the a side of inB: the clip keeps the segment's direction.
            if (Vector2.DistanceSquared(a, inA) > 0f) lines.Add((a, inA));
            if (Vector2.DistanceSquared(inB, b) > 0f) lines.Add((inB, b));
        }
        return lines;
    }

    /// <summary>
    /// Clips the segment a–b to <paramref name="rect"/> (Liang–Barsky, edges xMin, xMax, yMin, yMax). False when
    /// nothing of it lies inside, a segment parallel to an edge and outside it included; otherwise a and b become
    /// the ends of the part inside.
    /// </summary>
    public static bool LineCollision(Rect rect, ref Vector2 a, ref Vector2 b)
    {
        var d = b - a;
        Span<float> p = [-d.X, d.X, -d.Y, d.Y];
        Span<float> q = [a.X - rect.XMin, rect.XMax - a.X, a.Y - rect.YMin, rect.YMax - a.Y];
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 4; i++)
        {
            if (p[i] == 0f)
            {
                if (q[i] < 0f) return false;
                continue;
            }
            float t = q[i] / p[i];
            if (p[i] < 0f) { if (t > t0) t0 = t; }
            else if (t < t1) t1 = t;
            if (t0 > t1) return false;
        }
        var from = a;
        a = from + d * t0;
        b = from + d * t1;
        return true;
    }
}
