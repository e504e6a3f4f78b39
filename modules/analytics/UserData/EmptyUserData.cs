namespace Ovlan.Analytics;

/// <summary>A record without fields: always valid, adds nothing.</summary>
[Serializable]
public sealed class EmptyUserData : AUserData
{
    public override void InitializeUserData() { }

    public override bool IsValid() => true;

    public override void Populate(ref Dictionary<string, object?> data) { }
}
