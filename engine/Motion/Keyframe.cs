namespace Spherefront.Engine.Motion;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time and the slopes on either side of it.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f)
{
    /// <summary>A key whose slope is the same on both sides.</summary>
    public static Keyframe Smooth(float time, float value, float tangent) => new(time, value, tangent, tangent);
}
