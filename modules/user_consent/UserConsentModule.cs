using Spherefront.Engine;

namespace Ovlan.UserConsent;

/// <summary>
/// The consent module: the two consent questions and the device's advertising-identifier source, made on
/// the first use of any member (settings, legal terms, personalised ads, identifier source, in that order)
/// and kept for the life of the process.
/// </summary>
public static class UserConsentModule
{
    public const string VERSION = "1.3.0";

    sealed record State(EngineRuntime? Runtime, UserConsentSettings Settings, LegalTerms LegalTerms, PersonalizedAds PersonalizedAds,
        AAdvertisingIdentifier AdvertisingIdentifier);

    static readonly object s_lock = new();
    static State? s_state;

    static State Current
    {
        get
        {
            // The state belongs to the runtime it was made in (its stored answers and templates); another runtime
            // in the same process (tests) gets its own.
            var runtime = EngineRuntime.Current;
            var current = s_state;
            if (current != null && (runtime == null || current.Runtime == runtime)) return current;
            lock (s_lock)
            {
                if (s_state == null || (runtime != null && s_state.Runtime != runtime)) s_state = Create(runtime);
                return s_state;
            }
        }
    }

    public static LegalTerms legalTerms => Current.LegalTerms;
    public static PersonalizedAds personalizedAds => Current.PersonalizedAds;
    public static AAdvertisingIdentifier advertisingIdentifier => Current.AdvertisingIdentifier;
    internal static UserConsentSettings settings => Current.Settings;

    /// <summary>Does nothing but make the module's state, if it is not made yet.</summary>
    public static void Initialize() => _ = Current;

    static State Create(EngineRuntime? runtime)
    {
        var settings = UserConsentSettings.Load();
        var legal = new LegalTerms(settings);
        var ads = new PersonalizedAds(settings);
        return new State(runtime, settings, legal, ads, CreatePlatformAdvertisingIdentifier());
    }

    // The source follows the build's target: Apple builds define USER_CONSENT_IDFA, builds for platforms
    // without an identifier USER_CONSENT_NO_AD_ID; this build is the Android-like one.
    static AAdvertisingIdentifier CreatePlatformAdvertisingIdentifier()
    {
#if USER_CONSENT_IDFA
        return new IDFA();
#elif USER_CONSENT_NO_AD_ID
        return new UnsupportedAdId();
#else
        return new GAID();
#endif
    }

    /// <summary>Forgets the state so the next use makes it afresh against the current runtime (tests).</summary>
    internal static void ResetForTests()
    {
        lock (s_lock) s_state = null;
    }
}
