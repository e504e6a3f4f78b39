using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>
/// The consent module's templates by name, built in code: the settings asset names them. Built once per
/// runtime on first request.
/// </summary>
public static class UserConsentTemplates
{
    public const string CANVAS = "UserConsentCanvas";
    public const string LEGAL_TERMS_POPUP = "LegalTermsPopup";
    public const string PERSONALIZED_ADS_POPUP = "PersonalizedAdsPopup";

    static readonly Dictionary<string, Func<SceneObject>> s_builders = new(StringComparer.Ordinal)
    {
        [CANVAS] = ConsentPopupLook.BuildCanvas,
        [LEGAL_TERMS_POPUP] = ConsentPopupLook.BuildLegalTermsPopup,
        [PERSONALIZED_ADS_POPUP] = ConsentPopupLook.BuildPersonalizedAdsPopup,
    };

    public static IEnumerable<string> Names => s_builders.Keys;

    /// <summary>The template named <paramref name="name"/>; an unknown name throws, naming the known ones.</summary>
    public static SceneObject Get(string name)
    {
        var runtime = EngineRuntime.CurrentOrThrow;
        var built = runtime.GetOrAddService(_ => new BuiltTemplates());
        if (built.byName.TryGetValue(name, out var template)) return template;
        if (!s_builders.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"There is no consent template named \"{name}\"; the templates are: {string.Join(", ", Names)}");
        template = build();
        built.byName[name] = template;
        return template;
    }

    sealed class BuiltTemplates
    {
        public readonly Dictionary<string, SceneObject> byName = new(StringComparer.Ordinal);
    }
}
