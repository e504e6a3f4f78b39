/*
 * Turns the engine's callback-style identifier request into a task, which the base class awaits
 * only when no valid identifier is cached.
 */
using Spherefront.Engine;

namespace Ovlan.UserConsent;

/// <summary>The Google advertising identifier, read through the engine's advertising-identifier request.</summary>
public sealed class GAID : AAdvertisingIdentifier
{
    public override bool isTrackingAllowed => true;

    public override Task RequestTrackingAuthorizationAsync() => Task.CompletedTask;

    protected override Task<string> GetInternal()
    {
        // Code awaiting the task resumes outside the engine's callback, not inside TrySetResult.
        var source = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnAnswer(string advertisingId, bool trackingEnabled, string errorMessage)
        {
            string result = advertisingId;
            bool hasError = !string.IsNullOrEmpty(errorMessage);
            if (hasError || !trackingEnabled || !IsValid(advertisingId))
            {
                result = INVALID;
                if (hasError) UserConsentDebug.LogError("Error while getting Advertising Identifier:\n" + errorMessage);
            }
            // Try, because a second answer must not throw; the first one stands.
            source.TrySetResult(result);
        }
        // A request that returns false is answered here, so the task still completes, with INVALID
        // and no log.
        if (!Application.RequestAdvertisingIdentifierAsync(OnAnswer)) OnAnswer(INVALID, false, "");
        return source.Task;
    }
}
