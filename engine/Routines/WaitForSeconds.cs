namespace Spherefront.Engine;

/// <summary>Yield from a routine to wait this many seconds of scaled time (a time scale of 0 holds it).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
