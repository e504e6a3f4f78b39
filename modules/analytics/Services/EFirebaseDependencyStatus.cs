namespace Ovlan.Analytics;

/// <summary>The outcome of the Firebase dependency check; 0 means available.</summary>
public enum EFirebaseDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}
