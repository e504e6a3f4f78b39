using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>The terms of service and privacy policy, with one way out: accept.</summary>
public sealed class LegalTermsPopup : ConsentPopupBase
{
    public Button? AcceptButton { get; internal set; }

    protected override IEnumerable<(Button? button, EConsent answer)> Answers => [(AcceptButton, EConsent.ACCEPT)];
}
