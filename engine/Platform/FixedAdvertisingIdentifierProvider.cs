namespace Spherefront.Engine.Platform;

/// <summary>
/// A desktop has no advertising identifier: without one given (the app's <c>--advertising-id</c>), requests
/// are not supported; with one, every request answers it, tracking enabled and no error, on the next frame
/// like a device's asynchronous answer.
/// </summary>
public sealed class FixedAdvertisingIdentifierProvider : IAdvertisingIdentifierProvider
{
    readonly string? m_identifier;
    readonly SynchronizationContext m_mainThread;

    public FixedAdvertisingIdentifierProvider(string? identifier, SynchronizationContext mainThread)
    {
        m_identifier = identifier;
        m_mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    }

    public bool Request(AdvertisingIdentifierCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (m_identifier == null) return false;
        string identifier = m_identifier;
        m_mainThread.Post(_ => callback(identifier, true, ""), null);
        return true;
    }
}
