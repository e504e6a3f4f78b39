namespace Spherefront.Engine;

public static class FloatMath
{
    /// <summary>
    /// Equal within a millionth of the larger magnitude (or a few of the smallest floats near zero):
    /// values that went through different but equivalent arithmetic compare equal.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
