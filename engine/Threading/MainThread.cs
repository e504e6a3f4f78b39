namespace Spherefront.Engine;

/// <summary>
/// Queues work for the frame loop. On the loop thread this finds the current runtime; other threads
/// should capture <see cref="Context"/> (or the runtime) on the loop thread and post to that.
/// </summary>
public static class MainThread
{
    public static MainThreadContext Context => EngineRuntime.CurrentOrThrow.MainThread;

    public static void Run(Action action) => Context.Post(action);

    public static bool IsMainThread => EngineRuntime.Current?.MainThread.IsMainThread ?? false;
}
