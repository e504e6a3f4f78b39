namespace Spherefront.Engine.Motion;

/// <summary>Defaults of the tweening facility for one runtime (see <see cref="Tweens.Initialise"/>).</summary>
public sealed record TweenSettings
{
    /// <summary>The ease a new tween gets; sequences are linear unless told otherwise.</summary>
    public Ease DefaultEase { get; init; } = Ease.OutQuad;

    /// <summary>
    /// Accepted so start-up code can state it; tweens are small and are not pooled, so a killed tween is
    /// never handed out again whichever value this has (holding on to one stays safe).
    /// </summary>
    public bool Recycle { get; init; }

    /// <summary>
    /// On: an exception from a tween's setter or callback is logged as a warning and kills only that tween.
    /// Off: it is logged as an error with its stack and kills the tween, so faults are loud while developing.
    /// Either way a tween whose target was destroyed is killed quietly.
    /// </summary>
    public bool SafeMode { get; init; } = true;

    /// <summary>New tweens run in unscaled time (they keep going while the time scale is 0).</summary>
    public bool UnscaledTimeByDefault { get; init; }
}
