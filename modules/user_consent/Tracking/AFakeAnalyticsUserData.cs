namespace Ovlan.UserConsent;

/// <summary>A user record for builds without the analytics module: the same operations, nothing kept.</summary>
[Serializable]
public abstract class AFakeAnalyticsUserData
{
    public string playerPrefsKey = "";

    public virtual void InitializeUserData() { }

    public virtual bool IsValid() => true;

    public virtual void Populate(ref Dictionary<string, object?> data) { }

    public void Save() { }
}
