namespace Game.Common;

/// <summary>
/// The battle's one random source. Everything the battle draws (bot decisions, names, steering,
/// shuffles) goes through here, so a battle is repeatable from its seed. Per thread, so that tests
/// running in parallel never share a sequence; the game itself draws on the main thread only.
/// </summary>
public static class GameRandom
{
    // 2^24 steps: every value is exact in single precision and both ends can come up.
    const int FLOAT_STEPS = 1 << 24;

    [ThreadStatic] static Random? s_source;

    /// <summary>The current thread's source; an unseeded one is made on first use.</summary>
    public static Random Source => s_source ??= new Random();

    /// <summary>Restarts the current thread's sequence from a seed.</summary>
    public static void Seed(int seed) => s_source = new Random(seed);

    /// <summary>Makes <paramref name="source"/> the current thread's source (null: a fresh unseeded one on next use).</summary>
    public static void Use(Random? source) => s_source = source;

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value => Source.Next(0, FLOAT_STEPS + 1) / (float)FLOAT_STEPS;

    /// <summary>A uniform double in [0, 1], both ends included.</summary>
    public static double ValueDouble => Source.Next(0, FLOAT_STEPS + 1) / (double)FLOAT_STEPS;

    /// <summary>A uniform float in [min, max], both ends included; exactly min when min equals max.</summary>
    public static float Range(float min, float max)
    {
        if (min == max)
        {
            return min;
        }
        float v = min + (max - min) * Value;
        // Rounding can step just past an end.
        return min < max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);
}
