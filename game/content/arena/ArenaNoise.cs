/*
 * Blends hashed values from the eight integer grid corners around a point; nothing is stored, so
 * equal input gives equal output. Patches sums two Value samples with weights 0.7 and 0.3, which
 * keeps it within [0, 1].
 */
using System.Numerics;

namespace Game.Content;

/// <summary>Smooth deterministic 3D value noise in [0, 1], for colour variation over the globe.</summary>
internal static class ArenaNoise
{
    public static float Value(Vector3 p, int seed)
    {
        // Floor, unlike a plain cast, keeps the fraction positive below zero: -0.25 gives cell -1
        // and fraction 0.75.
        var f = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var t = p - f;
        // Eases the fraction so the slope is zero at cell borders and no crease shows; 0.25
        // becomes 0.15625.
        t = t * t * (new Vector3(3) - 2 * t);
        int x = (int)f.X, y = (int)f.Y, z = (int)f.Z;
        float Lerp(float a, float b, float k) => a + (b - a) * k;
        float c00 = Lerp(Hash(x, y, z, seed), Hash(x + 1, y, z, seed), t.X);
        float c10 = Lerp(Hash(x, y + 1, z, seed), Hash(x + 1, y + 1, z, seed), t.X);
        float c01 = Lerp(Hash(x, y, z + 1, seed), Hash(x + 1, y, z + 1, seed), t.X);
        float c11 = Lerp(Hash(x, y + 1, z + 1, seed), Hash(x + 1, y + 1, z + 1, seed), t.X);
        return Lerp(Lerp(c00, c10, t.Y), Lerp(c01, c11, t.Y), t.Z);
    }

    /// <summary>Two octaves: broad patches with a little detail.</summary>
    public static float Patches(Vector3 p, int seed) => 0.7f * Value(p, seed) + 0.3f * Value(p * 2.7f, seed + 17);

    public static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + z * 1440662683 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
