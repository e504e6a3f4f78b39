using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// Icon silhouettes designed in a unit square (y up) and fitted, aspect kept, into a rectangle.
/// Darker parts are the same colour with the RGB scaled down, so a tinted icon stays readable.
/// </summary>
public static class UiIcons
{
    public static void Build(UiIcon icon, UiMesh mesh, Rect rect, Color color, float feather = 0f)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0 || icon == UiIcon.None) return;
        var origin = rect.Center - new Vector2(side, side) * 0.5f;
        var b = new Builder(mesh, origin, side, color, feather / side);
        switch (icon)
        {
            case UiIcon.Soldier: Soldier(b); break;
            case UiIcon.Tank: Tank(b); break;
            case UiIcon.Drone: Drone(b); break;
            case UiIcon.Play: b.Poly(1f, new(0.3f, 0.14f), new(0.86f, 0.5f), new(0.3f, 0.86f)); break;
            case UiIcon.Hand: Hand(b); break;
            case UiIcon.Gear: Gear(b); break;
            case UiIcon.Check:
                b.Capsule(new(0.16f, 0.5f), new(0.4f, 0.26f), 0.13f, 1f);
                b.Capsule(new(0.4f, 0.26f), new(0.86f, 0.74f), 0.13f, 1f);
                break;
            case UiIcon.Cross:
                b.Capsule(new(0.22f, 0.22f), new(0.78f, 0.78f), 0.13f, 1f);
                b.Capsule(new(0.22f, 0.78f), new(0.78f, 0.22f), 0.13f, 1f);
                break;
        }
    }

    static void Soldier(Builder b)
    {
        // A helmet: dome, band and brim.
        var dome = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float a = MathF.PI * i / 24;
            dome.Add(new Vector2(0.5f + MathF.Cos(a) * 0.38f, 0.34f + MathF.Sin(a) * 0.44f));
        }
        b.Poly(1f, dome.ToArray());
        b.RoundRect(new Rect(0.16f, 0.38f, 0.68f, 0.07f), 0.03f, 0.72f);
        b.RoundRect(new Rect(0.04f, 0.22f, 0.92f, 0.14f), 0.07f, 1f);
    }

    static void Tank(Builder b)
    {
        b.RoundRect(new Rect(0.04f, 0.16f, 0.84f, 0.22f), 0.11f, 0.75f);
        for (int i = 0; i < 4; i++) b.Circle(new(0.17f + i * 0.195f, 0.27f), 0.065f, 1f);
        b.RoundRect(new Rect(0.1f, 0.36f, 0.72f, 0.16f), 0.04f, 1f);
        b.RoundRect(new Rect(0.26f, 0.5f, 0.36f, 0.2f), 0.08f, 0.9f);
        b.RoundRect(new Rect(0.56f, 0.57f, 0.4f, 0.07f), 0.03f, 1f);
    }

    static void Drone(Builder b)
    {
        Vector2 c = new(0.5f, 0.5f);
        Vector2[] rotors = [new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.8f, 0.8f), new(0.2f, 0.8f)];
        foreach (var r in rotors) b.Capsule(c, r, 0.08f, 1f);
        foreach (var r in rotors) b.Ring(r, 0.17f, 0.12f, 0.7f);
        foreach (var r in rotors) b.Circle(r, 0.05f, 1f);
        b.RoundRect(new Rect(0.36f, 0.36f, 0.28f, 0.28f), 0.09f, 1f);
    }

    static void Hand(Builder b)
    {
        b.RoundRect(new Rect(0.26f, 0.08f, 0.5f, 0.48f), 0.16f, 1f);
        float[] tops = [0.8f, 0.9f, 0.86f, 0.74f];
        for (int i = 0; i < 4; i++)
        {
            float x = 0.32f + i * 0.125f;
            b.Capsule(new(x, 0.42f), new(x, tops[i]), 0.105f, 1f);
        }
        b.Capsule(new(0.34f, 0.3f), new(0.14f, 0.52f), 0.11f, 1f);
    }

    static void Gear(Builder b)
    {
        Vector2 c = new(0.5f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            b.Line(c + d * 0.26f, c + d * 0.44f, 0.14f, 1f);
        }
        b.Ring(c, 0.32f, 0.13f, 1f);
    }

    readonly struct Builder(UiMesh mesh, Vector2 origin, float side, Color color, float feather)
    {
        Vector2 Map(Vector2 p) => origin + p * side;
        Color Shade(float k) => new(color.R * k, color.G * k, color.B * k, color.A);

        public void Poly(float shade, params Vector2[] pts)
        {
            var mapped = new List<Vector2>(pts.Length);
            foreach (var p in pts) mapped.Add(Map(p));
            mesh.AddConvex(mapped, Shade(shade), feather * side);
        }

        public void RoundRect(Rect r, float radius, float shade)
        {
            var mapped = new Rect(origin.X + r.X * side, origin.Y + r.Y * side, r.Width * side, r.Height * side);
            mesh.AddConvex(UiShapes.RoundedRect(mapped, radius * side, 6), Shade(shade), feather * side);
        }

        public void Circle(Vector2 c, float r, float shade) =>
            mesh.AddConvex(UiShapes.Ellipse(Map(c), r * side, r * side, 24), Shade(shade), feather * side);

        public void Capsule(Vector2 a, Vector2 b, float width, float shade) =>
            mesh.AddCapsule(Map(a), Map(b), width * side, Shade(shade));

        public void Line(Vector2 a, Vector2 b, float width, float shade) =>
            mesh.AddLine(Map(a), Map(b), width * side, Shade(shade));

        public void Ring(Vector2 c, float outer, float inner, float shade) =>
            mesh.AddRing(Map(c), outer * side, inner * side, 32, Shade(shade));
    }
}
