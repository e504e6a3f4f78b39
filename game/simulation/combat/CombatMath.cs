using System.Numerics;

namespace Game.Simulation;

/// <summary>Vector helpers of unit movement on the globe.</summary>
public static class CombatMath
{
    /// <summary>
    /// v rotated by <paramref name="degrees"/> about the unit axis k:
    /// v cos θ + (k × v) sin θ + k (k · v)(1 − cos θ). A positive angle turns a heading toward up × forward.
    /// </summary>
    public static Vector3 RotateAround(Vector3 v, Vector3 k, float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return v * cos + Vector3.Cross(k, v) * sin + k * (Vector3.Dot(k, v) * (1f - cos));
    }

    /// <summary>The surface heading at p toward t: (t − p) projected on the tangent plane at p, normalised (zero when undefined).</summary>
    public static Vector3 SurfaceHeading(Vector3 p, Vector3 up, Vector3 t) =>
        GlobeMath.SafeNormalize(GlobeMath.ProjectOnPlane(t - p, up));
}
