using Spherefront.Engine;

namespace Ovlan.UserConsent;

/// <summary>
/// One consent question: its stored answer (1 or 0 under <see cref="playerPrefsKey"/>, read once and cached)
/// and the popup that asks it.
/// </summary>
public abstract class AConsentArea
{
    public const string CANVAS_NAME = "User Consent Canvas";

    protected readonly UserConsentSettings settings;
    protected readonly UserConsentTracker m_tracker;
    protected readonly SceneObject? m_popup;
    bool? m_cachedConsent;

    public event Action? onOpen;
    public event Action? onClose;

    protected AConsentArea(UserConsentSettings settings, SceneObject? popup)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        m_tracker = settings.tracker;
        m_popup = popup;
    }

    /// <summary>The answer; a stored value other than 1 means false. Writing stores it without flushing.</summary>
    public bool consent
    {
        get
        {
            m_cachedConsent ??= Preferences.GetInt(playerPrefsKey, defaultConsent ? 1 : 0) == 1;
            return m_cachedConsent.Value;
        }
        private set
        {
            Preferences.SetInt(playerPrefsKey, value ? 1 : 0);
            m_cachedConsent = value;
        }
    }

    public abstract string analyticsName { get; }
    public abstract string logName { get; }
    public abstract string playerPrefsKey { get; }
    public abstract bool defaultConsent { get; }

    /// <summary>
    /// Shows the popup and completes once it has been answered and removed. Call on the main thread (inside a
    /// frame): the wait for the answer resumes there.
    /// </summary>
    public virtual async Task ShowPopupAsync()
    {
        var popupTemplate = m_popup
            ?? throw new InvalidOperationException($"The consent settings \"{UserConsentSettings.RESOURCE_PATH}\" give no popup for {logName}.");
        var canvasTemplate = settings.canvas;
        // Checked on the template, before anything is shown or tracked: a copy of it could never be answered.
        if (popupTemplate.GetComponent<AUserConsentPopup>() == null)
            throw new InvalidOperationException($"The popup template \"{popupTemplate.Name}\" of {logName} has no consent popup component.");

        UserConsentDebug.Log(logName + " shown");
        m_tracker.OnPopupShown(analyticsName);
        onOpen?.Invoke();
        var canvas = Objects.Instantiate(canvasTemplate);
        canvas.Name = CANVAS_NAME;
        var popupObject = Objects.Instantiate(popupTemplate, canvas.Transform, worldPositionStays: false);
        var popup = popupObject.GetComponent<AUserConsentPopup>()!;

        EConsent answer;
        try
        {
            answer = await popup.WaitUntilClosed();
        }
        catch
        {
            Objects.Destroy(canvas);
            throw;
        }

        switch (answer)
        {
            case EConsent.DENY: consent = false; break;
            case EConsent.ACCEPT: consent = true; break;
        }
        UserConsentDebug.Log(string.Format("{0} button pressed: {1}", logName, answer));
        m_tracker.OnPopupButtonPressed(analyticsName, answer.ToString().ToLowerInvariant());
        Objects.Destroy(canvas);
        onClose?.Invoke();
    }

    /// <summary>Writes <see cref="defaultConsent"/> as the answer.</summary>
    public void ResetConsent() => consent = defaultConsent;
}
