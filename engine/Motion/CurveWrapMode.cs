namespace Spherefront.Engine.Motion;

/// <summary>What a curve answers before its first key or after its last one.</summary>
public enum CurveWrapMode
{
    /// <summary>Hold the value of the nearest end key.</summary>
    Clamp,
    /// <summary>Repeat the curve from its first key.</summary>
    Loop,
    /// <summary>Run the curve forwards, then backwards, and so on.</summary>
    PingPong,
}
