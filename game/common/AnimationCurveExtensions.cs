using Spherefront.Engine.Motion;

namespace Game.Common;

public static class AnimationCurveExtensions
{
    const float MIN_MAX_TIME = 0.000001f;

    /// <summary>
    /// The curve stretched so that <paramref name="maxTime"/> covers it up to its last key; a
    /// <paramref name="maxTime"/> of about 0 or less gives the last key's value (0 for a curve without keys).
    /// </summary>
    public static float EvaluateCustom(this AnimationCurve curve, float currentTime, float maxTime)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (maxTime <= MIN_MAX_TIME)
            return curve.KeyCount == 0 ? 0f : curve[curve.KeyCount - 1].Value;
        return curve.Evaluate(currentTime / maxTime * curve.Length);
    }

    /// <summary>The same stretched curve run backwards: a time of 0 is its end.</summary>
    public static float EvaluateCustomReverse(this AnimationCurve curve, float reversedCurrentTime, float maxTime) =>
        curve.EvaluateCustom(maxTime - reversedCurrentTime, maxTime);
}
