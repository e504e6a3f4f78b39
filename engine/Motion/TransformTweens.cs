using System.Numerics;

namespace Spherefront.Engine.Motion;

/// <summary>Tweens of a transform's pose; each is tied to the transform, so destroying its object kills the tween.</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 target, float duration) =>
        Make(transform, () => transform.Position, v => transform.Position = v, target, duration, Vector3.Lerp);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 target, float duration) =>
        Make(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, target, duration, Vector3.Lerp);

    /// <summary>Scales to a local scale.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 target, float duration) =>
        Make(transform, () => transform.LocalScale, v => transform.LocalScale = v, target, duration, Vector3.Lerp);

    public static ValueTween<Vector3> ScaleTo(this Transform transform, float uniform, float duration) =>
        transform.ScaleTo(new Vector3(uniform), duration);

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Quaternion target, float duration) =>
        Make(transform, () => transform.Rotation, q => transform.Rotation = q, target, duration, Quaternion.Slerp);

    /// <summary>Turns to world Euler angles in degrees (applied Z, X, then Y) along the shortest arc.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.RotateTo(Rotations.FromEuler(eulerDegrees), duration);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform transform, Quaternion target, float duration) =>
        Make(transform, () => transform.LocalRotation, q => transform.LocalRotation = q, target, duration, Quaternion.Slerp);

    static ValueTween<T> Make<T>(Transform transform, Func<T> getter, Action<T> setter, T target, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runtime = transform.Runtime ?? EngineRuntime.CurrentOrThrow;
        return Tweens.Start(runtime, getter, setter, target, duration, lerp, transform);
    }
}
