namespace Spherefront.Engine.Motion;

/// <summary>Fluent settings for any tween; each returns the tween itself so calls chain.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.m_easeCurve = null;
        return tween;
    }

    /// <summary>Eases along a curve read over its whole length (its first key at the start, its last at the end).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.m_easeCurve = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be 0 or more seconds");
        if (tween.IsStarted || tween.IsNested) throw new InvalidOperationException("the delay of a tween that has begun or sits in a sequence cannot change");
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Runs in unscaled time (on while the game's time scale is 0), or back in scaled time.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.UnscaledTime = unscaled;
        return tween;
    }

    /// <summary>Ties the tween to a scene object or component: destroying it kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Fires once when the tween completes (also when it is killed with completion), never when killed otherwise.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_onComplete += callback;
        return tween;
    }

    /// <summary>Fires once when the tween begins, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_onStart += callback;
        return tween;
    }

    /// <summary>Fires after every change the tween makes.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_onUpdate += callback;
        return tween;
    }
}
