namespace Spherefront.Engine.Motion;

/// <summary>Tweens one value of type <typeparamref name="T"/> through a getter and a setter from where it is when the tween begins.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> m_getter;
    readonly Action<T> m_setter;
    readonly Func<T, T, float, T> m_lerp;
    T m_start = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Ease ease, bool unscaled)
        : base(duration, ease, unscaled)
    {
        m_getter = getter ?? throw new ArgumentNullException(nameof(getter));
        m_setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        EndValue = endValue;
    }

    /// <summary>The value read when the tween began (default before that).</summary>
    public T StartValue => m_start;
    public T EndValue { get; }

    protected override void OnBegin() => m_start = m_getter();

    protected override void Render(float localTime)
    {
        // Land exactly on the end value rather than on a rounded interpolation of it.
        if (localTime >= Duration && !HasEaseCurve) { m_setter(EndValue); return; }
        float progress = Duration > 0f ? localTime / Duration : 1f;
        m_setter(m_lerp(m_start, EndValue, EaseProgress(progress)));
    }
}
