namespace Ovlan.Analytics;

/// <summary>A tracker that contributes no user properties.</summary>
public class NoUserDataScriptableTracker : AScriptableTracker<EmptyUserData>
{
    public override string playerPrefsKey => "NO_USER_DATA";

    public override void Initialize() { }
}
