namespace Ovlan.UserConsent;

/// <summary>A popup's answer. <see cref="CANCEL"/> is not an answer: the stored one stays.</summary>
public enum EConsent
{
    DENY = 0,
    ACCEPT = 1,
    CANCEL = 2,
}
