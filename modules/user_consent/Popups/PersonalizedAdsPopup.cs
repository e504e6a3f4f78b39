using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>Personalised advertising: allow, deny, or close without answering (also the Escape key, a desktop's back button).</summary>
public sealed class PersonalizedAdsPopup : ConsentPopupBase
{
    internal Button? AcceptButton { get; set; }
    internal Button? DenyButton { get; set; }
    internal Button? CloseButton { get; set; }

    protected override IEnumerable<(Button? button, EConsent answer)> Answers =>
        [(AcceptButton, EConsent.ACCEPT), (DenyButton, EConsent.DENY), (CloseButton, EConsent.CANCEL)];

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Answer(EConsent.CANCEL);
    }
}
