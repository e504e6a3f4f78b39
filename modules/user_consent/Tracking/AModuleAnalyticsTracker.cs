using Ovlan.Analytics;

namespace Ovlan.UserConsent;

/// <summary>How another module joins the analytics module: a tracker whose record is stored under its module's name.</summary>
public abstract class AModuleAnalyticsTracker<T> : AScriptableTracker<T> where T : AUserData, new()
{
    public sealed override string playerPrefsKey => moduleName;

    /// <summary>The module's name, also the key of its record; the tracker asset's name unless overridden.</summary>
    public virtual string moduleName => name;

    public override void Initialize() { }
}
