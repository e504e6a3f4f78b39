namespace Ovlan.UserConsent;

/// <summary>Acceptance of the terms of service and the privacy policy; asked only until accepted.</summary>
public sealed class LegalTerms : AConsentArea
{
    /// <summary>The version of the legal text; its stored key carries the same number, so a new text asks again.</summary>
    public const string LEGAL_TEXT_VERSION = "1";

    internal LegalTerms(UserConsentSettings settings) : base(settings, settings.legalTermsPopup) { }

    public override string analyticsName => "consent";
    public override string logName => "Legal Terms";
    public override string playerPrefsKey => "TOS_AND_PP_" + LEGAL_TEXT_VERSION + "_ACCEPTED";
    public override bool defaultConsent => false;

    /// <summary>Shows nothing, and tracks nothing, once the terms are accepted.</summary>
    public override Task ShowPopupAsync() => consent ? Task.CompletedTask : base.ShowPopupAsync();
}
