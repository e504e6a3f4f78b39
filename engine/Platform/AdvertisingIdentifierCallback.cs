namespace Spherefront.Engine.Platform;

/// <summary>
/// The platform's answer to an advertising-identifier request: the identifier text, whether the user allows
/// advertising tracking, and an error text (empty when there was none).
/// </summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMessage);
