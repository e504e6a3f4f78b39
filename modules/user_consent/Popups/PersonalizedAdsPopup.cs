using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>Personalised advertising: allow, deny, or close without answering (also the Escape key, a desktop's back button).</summary>
public sealed class PersonalizedAdsPopup : ConsentPopupBase
{
    public Button? AcceptButton { get; internal set; }
    public Button? DenyButton { get; internal set; }
    public Button? CloseButton { get; internal set; }

    protected override IEnumerable<(Button? button, EConsent answer)> Answers =>
        [(AcceptButton, EConsent.ACCEPT), (DenyButton, EConsent.DENY), (CloseButton, EConsent.CANCEL)];

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Answer(EConsent.CANCEL);
    }
}
