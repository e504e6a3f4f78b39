namespace Spherefront.Engine.Platform;

/// <summary>Where the device's advertising identifier comes from. Replaceable per runtime (tests, other platforms).</summary>
public interface IAdvertisingIdentifierProvider
{
    /// <summary>
    /// Starts a request whose answer reaches <paramref name="callback"/> on the main thread. False when this
    /// platform cannot provide an identifier; the callback is then never called.
    /// </summary>
    bool Request(AdvertisingIdentifierCallback callback);
}
