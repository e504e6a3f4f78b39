namespace Ovlan.UserConsent;

/// <summary>The entry points of a build without the native library: every call fails as a missing library would.</summary>
internal sealed class MissingTrackingAuthorizationNative : ITrackingAuthorizationNative
{
    public int GetTrackingAuthorizationStatusExtern() => throw Missing("GetTrackingAuthorizationStatusExtern");

    public void RequestTrackingAuthorizationExtern(Action reply) => throw Missing("RequestTrackingAuthorizationExtern");

    static DllNotFoundException Missing(string entryPoint) =>
        new($"Unable to find an entry point named '{entryPoint}' in DLL '{IDFA.DLL_NAME}'.");
}
