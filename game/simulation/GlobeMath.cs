using System.Globalization;
using System.Numerics;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Geometry on the globe centred on the world origin.</summary>
public static class GlobeMath
{
    /// <summary>Normalised vector, or zero for a zero (or vanishingly short) one.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>v with its component along the unit normal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - planeNormal * Vector3.Dot(v, planeNormal);

    /// <summary>
    /// Standing upright at <paramref name="point"/> (up = away from the centre) and facing
    /// <paramref name="lookTarget"/> along the surface.
    /// </summary>
    public static Quaternion SurfaceRotation(Vector3 point, Vector3 lookTarget)
    {
        var up = SafeNormalize(point);
        if (up == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        var forward = SafeNormalize(ProjectOnPlane(lookTarget - point, up));
        if (forward == Vector3.Zero)
        {
            // Target straight above or below: any heading on the surface will do.
            forward = SafeNormalize(ProjectOnPlane(Vector3.UnitZ, up));
            if (forward == Vector3.Zero)
            {
                forward = SafeNormalize(ProjectOnPlane(Vector3.UnitX, up));
            }
        }
        return Rotations.LookRotation(forward, up);
    }

    /// <summary>A vector as log lines show it: "(x, y, z)" with two decimals.</summary>
    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
