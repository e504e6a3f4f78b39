namespace Ovlan.UserConsent;

/// <summary>A completion signal without a value, over a completion source of bool.</summary>
public sealed class TaskCompletionSource
{
    // Continuations run asynchronously, so whoever completes the signal (a native thread, a button handler)
    // never runs the awaiting code inline.
    readonly TaskCompletionSource<bool> m_source = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task task => m_source.Task;

    /// <summary>Completes the signal; throws when it is already complete.</summary>
    public void SetCompleted() => m_source.SetResult(true);

    public bool TrySetCompleted() => m_source.TrySetResult(true);

    public void SetException(Exception exception) => m_source.SetException(exception);

    public bool TrySetException(Exception exception) => m_source.TrySetException(exception);

    public void SetCanceled() => m_source.SetCanceled();

    public bool TrySetCanceled() => m_source.TrySetCanceled();
}
