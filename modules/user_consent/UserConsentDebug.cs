using System.Diagnostics;

namespace Ovlan.UserConsent;

/// <summary>
/// The consent module's log. Each level disappears from the build, calls and all, when its switch is not
/// defined (USER_CONSENT_LOG, USER_CONSENT_ERROR; the module's project defines both).
/// </summary>
public static class UserConsentDebug
{
    public const string PREFIX = "<color=#DB8C83>[User Consent] </color>";

    [Conditional("USER_CONSENT_LOG")]
    public static void Log(string message) => Spherefront.Engine.Log.Info(PREFIX + message);

    [Conditional("USER_CONSENT_ERROR")]
    public static void LogError(string message) => Spherefront.Engine.Log.Error(PREFIX + message);
}
