namespace Spherefront.Engine;

/// <summary>Yield to wait this many seconds of unscaled frame time.</summary>
public sealed class WaitForSecondsUnscaled(float seconds)
{
    public float Seconds { get; } = seconds;
}
