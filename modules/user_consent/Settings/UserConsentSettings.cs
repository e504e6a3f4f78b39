using System.ComponentModel;
using System.Text.Json;
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.UserConsent;

/// <summary>
/// The consent module's data asset at "User Consent/Settings": the templates of the popup canvas and the two
/// popups (by their names in <see cref="UserConsentTemplates"/>) and a debug flag. The consent tracker is the
/// shared tracker asset, the same object the analytics settings list.
/// </summary>
public sealed class UserConsentSettings
{
    public const string PATH_IN_RESOURCES = "User Consent";
    public const string ASSET_NAME = "Settings";
    public const string MODULE_NAME = "User Consent";
    public const string RESOURCE_PATH = PATH_IN_RESOURCES + "/" + ASSET_NAME;

    SceneObject? m_canvas;
    SceneObject? m_legalTermsPopup;
    SceneObject? m_personalizedAdsPopup;
    UserConsentTracker m_tracker;
    // The running application does not read it.
    [Description("Only in debug mode")]
    public bool forceLegalTermsPopup;

    UserConsentSettings(UserConsentTracker tracker) => m_tracker = tracker;

    public SceneObject canvas => m_canvas
        ?? throw new InvalidOperationException($"The consent settings \"{RESOURCE_PATH}\" give no usable canvas template.");
    public SceneObject? legalTermsPopup => m_legalTermsPopup;
    public SceneObject? personalizedAdsPopup => m_personalizedAdsPopup;
    internal UserConsentTracker tracker => m_tracker;

    /// <summary>
    /// The asset, read with defaults for missing members. A missing or malformed asset, or a template name
    /// that names nothing, is reported and leaves the built-in choice (or, for an unknown name, no template).
    /// </summary>
    internal static UserConsentSettings Load()
    {
        var names = new Dictionary<string, string>
        {
            ["m_canvas"] = UserConsentTemplates.CANVAS,
            ["m_legalTermsPopup"] = UserConsentTemplates.LEGAL_TERMS_POPUP,
            ["m_personalizedAdsPopup"] = UserConsentTemplates.PERSONALIZED_ADS_POPUP,
        };
        var settings = new UserConsentSettings(TrackerAssets.Get<UserConsentTracker>());
        if (!Resources.TryLoadText(RESOURCE_PATH, out var text, out var file, out var error))
            UserConsentDebug.LogError(error + "; the built-in popups are used.");
        else
        {
            try
            {
                // Read into a copy, so a fault part-way through leaves every built-in choice in place.
                var read = new Dictionary<string, string>(names);
                settings.forceLegalTermsPopup = Read(text, read);
                names = read;
            }
            catch (JsonException ex)
            {
                UserConsentDebug.LogError($"The consent settings \"{RESOURCE_PATH}\" ({file}) are malformed: {ex.Message}; the built-in popups are used.");
            }
        }
        settings.m_canvas = Template(names["m_canvas"]);
        settings.m_legalTermsPopup = Template(names["m_legalTermsPopup"]);
        settings.m_personalizedAdsPopup = Template(names["m_personalizedAdsPopup"]);
        return settings;
    }

    static bool Read(string json, Dictionary<string, string> names)
    {
        bool force = false;
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The settings are not a JSON object.");
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            switch (member.Name)
            {
                case "m_canvas" or "m_legalTermsPopup" or "m_personalizedAdsPopup":
                    names[member.Name] = member.Value.ValueKind == JsonValueKind.String
                        ? member.Value.GetString()!
                        : throw new JsonException($"\"{member.Name}\" must be a template name.");
                    break;
                // The flag's former stored name is read too.
                case "forceLegalTermsPopup" or "m_forceLegalTermsPopup":
                    force = member.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new JsonException($"\"{member.Name}\" must be true or false."),
                    };
                    break;
                default:
                    throw new JsonException($"unknown member \"{member.Name}\"");
            }
        }
        return force;
    }

    static SceneObject? Template(string name)
    {
        try
        {
            return UserConsentTemplates.Get(name);
        }
        catch (KeyNotFoundException ex)
        {
            UserConsentDebug.LogError($"The consent settings \"{RESOURCE_PATH}\": {ex.Message}");
            return null;
        }
    }
}
