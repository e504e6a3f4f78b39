using System.Numerics;

namespace Spherefront.Engine.Motion;

/// <summary>
/// The tweening facility of the current runtime. Tweens advance once per frame in the update step (after the
/// ordinary updates), in scaled time unless set otherwise, and a tween whose target is destroyed is killed
/// without a fuss. New tweens ease with the default ease (out-quad unless <see cref="Initialise"/> says otherwise).
/// </summary>
public static class Tweens
{
    /// <summary>Sets the current runtime's defaults; tweens made before keep theirs. Calling it is optional.</summary>
    public static void Initialise(TweenSettings? settings = null)
    {
        var runner = TweenRunner.Of(EngineRuntime.CurrentOrThrow);
        runner.Settings = settings ?? new TweenSettings();
        runner.IsInitialised = true;
    }

    public static bool IsInitialised => EngineRuntime.Current is { } rt && TweenRunner.Of(rt).IsInitialised;

    public static TweenSettings Settings => TweenRunner.Of(EngineRuntime.CurrentOrThrow).Settings;

    /// <summary>Running or paused tweens of the current runtime, not counting those inside sequences.</summary>
    public static int ActiveCount => TweenRunner.Of(EngineRuntime.CurrentOrThrow).ActiveCount;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, Vector2.Lerp);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, Vector3.Lerp);

    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        To(getter, setter, endValue, duration, Quaternion.Slerp);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t));

    /// <summary>Any value type with its own interpolation (progress may leave [0, 1] for overshooting eases).</summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) =>
        Start(EngineRuntime.CurrentOrThrow, getter, setter, endValue, duration, lerp, null);

    /// <summary>An empty sequence, already running: add to it in this frame, before it begins.</summary>
    public static Sequence Sequence()
    {
        var runner = TweenRunner.Of(EngineRuntime.CurrentOrThrow);
        var s = new Sequence(runner.Settings.UnscaledTimeByDefault);
        runner.Add(s);
        return s;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        TweenRunner.Of(EngineRuntime.CurrentOrThrow).Kill(target ?? throw new ArgumentNullException(nameof(target)), complete);

    public static int KillAll(bool complete = false) => TweenRunner.Of(EngineRuntime.CurrentOrThrow).KillAll(complete);

    internal static ValueTween<T> Start<T>(EngineRuntime runtime, Func<T> getter, Action<T> setter, T endValue, float duration,
        Func<T, T, float, T> lerp, object? target)
    {
        var runner = TweenRunner.Of(runtime);
        var t = new ValueTween<T>(getter, setter, endValue, duration, lerp, runner.Settings.DefaultEase, runner.Settings.UnscaledTimeByDefault)
        {
            Target = target,
        };
        runner.Add(t);
        return t;
    }
}
