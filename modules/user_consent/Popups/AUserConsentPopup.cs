using Spherefront.Engine;

namespace Ovlan.UserConsent;

/// <summary>
/// A consent popup's view. A concrete popup lays out its buttons and calls <see cref="Close"/> exactly once
/// with the player's answer.
/// </summary>
public abstract class AUserConsentPopup : ViewComponent
{
    // Per popup, never taken over from the template: a copy shares neither the signal nor the answer.
    [DoNotCopy] readonly TaskCompletionSource m_closed = new();
    [DoNotCopy] EConsent m_consent = EConsent.CANCEL;

    internal EConsent consent => m_consent;

    /// <summary>Whether <see cref="Close"/> has been called.</summary>
    public bool IsClosed => m_closed.task.IsCompleted;

    /// <summary>Answers the popup. A popup answers once: a second call throws and changes nothing.</summary>
    public void Close(EConsent consent)
    {
        if (IsClosed)
            throw new InvalidOperationException($"The consent popup {GetType().Name} was already closed with {m_consent}; it cannot be closed again with {consent}.");
        m_consent = consent;
        m_closed.SetCompleted();
    }

    internal async Task<EConsent> WaitUntilClosed()
    {
        await m_closed.task;
        return m_consent;
    }
}
