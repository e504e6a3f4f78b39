namespace Ovlan.Analytics;

/// <summary>A tracker whose user record of type <typeparamref name="T"/> is loaded on first use.</summary>
public abstract class AScriptableTracker<T> : AScriptableTracker where T : AUserData, new()
{
    protected T? m_userData;

    /// <summary>Scratch data for subclasses to fill before each <see cref="AScriptableTracker.TrackEvent"/>.</summary>
    protected readonly Dictionary<string, object?> eventData = new();

    protected T userData => m_userData ??= UserDataLoader.Load<T>(playerPrefsKey);

    public override AUserData GetUserData() => userData;

    /// <summary>The stored-preferences key of the user record.</summary>
    public abstract string playerPrefsKey { get; }
}
