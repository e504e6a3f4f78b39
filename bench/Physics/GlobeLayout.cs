using System.Numerics;

namespace Spherefront.Bench.Physics;

/// <summary>Where the benchmark puts its spheres: evenly over a globe, so none start overlapping.</summary>
public static class GlobeLayout
{
    public const float GLOBE_RADIUS = 5f;
    /// <summary>Small enough that 2,000 of them fit on one layer around the globe.</summary>
    public const float UNIT_RADIUS = 0.15f;
    public const float GRAVITY = 20f;
    public const float DRIVE_FORCE = 6f;
    public const float MAX_SPEED = 2f;
    public const float STEP = 0.02f;

    /// <summary>Points on a Fibonacci spiral at the radius where a unit rests on the surface.</summary>
    public static Vector3[] Positions(int count)
    {
        var points = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / count;
            float ring = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            points[i] = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring) * (GLOBE_RADIUS + UNIT_RADIUS);
        }
        return points;
    }

    /// <summary>The acceleration a unit gets this step: pulled to the globe, and when moving, driven east until at speed.</summary>
    public static Vector3 Acceleration(Vector3 position, Vector3 velocity, bool moving)
    {
        var up = Vector3.Normalize(position);
        var a = -up * GRAVITY;
        if (!moving) return a;
        var east = Vector3.Cross(Vector3.UnitY, up);
        float length = east.Length();
        if (length < 1e-3f) return a;
        east /= length;
        if (Vector3.Dot(velocity, east) < MAX_SPEED) a += east * DRIVE_FORCE;
        return a;
    }
}
