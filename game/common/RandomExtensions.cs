namespace Game.Common;

/// <summary>Draws on a caller-owned generator whose basic draw is a double in [0, 1).</summary>
public static class RandomExtensions
{
    public static float NextRange(this Random random, float min, float max) => (max - min) * (float)random.NextDouble() + min;

    public static float NextFloat(this Random random) => (float)random.NextDouble();

    public static bool NextCoinFlip(this Random random) => random.NextDouble() >= 0.5;

    /// <summary>Normal around the middle of [min, max] with three sigmas to each end, clamped to the range (polar method).</summary>
    public static float NextGaussian(this Random random, float min, float max)
    {
        float u, v, s;
        do
        {
            u = 2f * (float)random.NextDouble() - 1f;
            v = 2f * (float)random.NextDouble() - 1f;
            s = u * u + v * v;
        }
        while (s >= 1f || s == 0f);
        float z = u * MathF.Sqrt(-2f * MathF.Log(s) / s);
        float mean = (min + max) * 0.5f;
        float sigma = (max - mean) / 3f;
        return Math.Clamp(mean + sigma * z, Math.Min(min, max), Math.Max(min, max));
    }
}
