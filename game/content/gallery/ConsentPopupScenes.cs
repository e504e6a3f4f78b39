using System.Globalization;
using Ovlan.SafeArea;
using Ovlan.UIGoodies;
using Ovlan.UserConsent;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Two preview scenes that show one consent popup each over a plain backdrop, for looking at the popups
/// (nothing in the game's flow opens them). Each answer is logged under the tag "Consent", and the popup
/// comes back a second later so every button can be tried.
/// </summary>
internal static class ConsentPopupScenes
{
    public const string LEGAL_TERMS_SCENE = "consent-legal-terms";
    public const string PERSONALIZED_ADS_SCENE = "consent-personalized-ads";
    public const string LOG_TAG = "Consent";

    public static void Register(SceneBuildList catalog)
    {
        catalog.Register(LEGAL_TERMS_SCENE, c => Build(c, legalTerms: true));
        catalog.Register(PERSONALIZED_ADS_SCENE, c => Build(c, legalTerms: false));
    }

    static void Build(SceneBuildContext context, bool legalTerms)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas("Preview Canvas");
        var bg = UiFactory.Panel(canvas.Transform, theme.Background, name: "Background");
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        bg.SceneObject.AddComponent<UIGradient>().SetVertical(Color32.FromColor(Color.FromHex("#5B8CFF")), Color32.FromColor(Color.FromHex("#2A3F86")));
        var safe = SafeAreaContainer.Create(canvas.Transform);
        var title = UiFactory.Label(safe.RectTransform, "SPHEREFRONT", 96, bold: true, color: Color.White,
            alignment: TextAnchor.MiddleCenter, theme: theme, name: "Title");
        title.RectTransform.AnchorMin = new System.Numerics.Vector2(0, 1);
        title.RectTransform.AnchorMax = new System.Numerics.Vector2(1, 1);
        title.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new System.Numerics.Vector2(0, 160);
        title.RectTransform.AnchoredPosition = new System.Numerics.Vector2(0, -180);
        canvas.SceneObject.AddComponent<ConsentPopupPreview>().legalTerms = legalTerms;
    }
}

/// <summary>Shows the chosen popup, logs the answer and shows it again.</summary>
internal sealed class ConsentPopupPreview : ViewComponent
{
    public bool legalTerms;

    protected override void Start() => StartRoutine(ShowLoop());

    System.Collections.IEnumerator ShowLoop()
    {
        while (true)
        {
            AConsentArea area = legalTerms ? UserConsentModule.legalTerms : UserConsentModule.personalizedAds;
            var showing = area.ShowPopupAsync();
            // Once the popup has settled, tell drivers (end-to-end tests) where its controls are.
            yield return new WaitForSecondsRealtime(0.5f);
            LogLayout();
            yield return new WaitUntil(() => showing.IsCompleted);
            if (showing.IsFaulted)
            {
                Runtime?.Logger.Exception(showing.Exception!.GetBaseException(), "consent preview");
                yield break;
            }
            Runtime?.Logger.Info($"{area.logName}: consent = {area.consent}", ConsentPopupScenes.LOG_TAG);
            // The terms popup shows only until accepted; the preview asks again from the start.
            if (legalTerms && area.consent) area.ResetConsent();
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>The shown popup's buttons in window pixels with y down: "layout accept=x,y,w,h ...".</summary>
    void LogLayout()
    {
        if (Runtime == null) return;
        var buttons = new List<(string, Button?)>();
        if (Runtime.FindObjectOfType<LegalTermsPopup>() is { } legal) buttons.Add(("accept", legal.AcceptButton));
        if (Runtime.FindObjectOfType<PersonalizedAdsPopup>() is { } ads)
            buttons.AddRange([("accept", ads.AcceptButton), ("deny", ads.DenyButton), ("close", ads.CloseButton)]);
        float h = Runtime.Screen.Height;
        var parts = new List<string>();
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        foreach (var (name, button) in buttons)
        {
            if (button == null) continue;
            ((RectTransform)button.Transform).GetWorldCorners(c);
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{name}={c[1].X:0},{h - c[1].Y:0},{c[3].X - c[1].X:0},{c[1].Y - c[3].Y:0}"));
        }
        Runtime.Logger.Info("layout " + string.Join(" ", parts), ConsentPopupScenes.LOG_TAG);
    }
}
