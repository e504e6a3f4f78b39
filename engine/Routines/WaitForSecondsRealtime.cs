namespace Spherefront.Engine;

/// <summary>Yield to wait this many seconds of wall-clock time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
