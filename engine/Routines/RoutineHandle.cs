using System.Collections;

namespace Spherefront.Engine;

/// <summary>
/// A running timed routine. Yield null for the next frame, a wait object, another IEnumerator
/// (run nested, resuming when it ends), another handle (wait for it) or a Task (wait until it completes).
/// </summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> m_stack = new();
    internal readonly RoutineScheduler m_scheduler;
    internal WaitKind m_wait;
    internal double m_resumeAt;
    internal int m_waitFrame;
    internal object? m_waitObject;

    internal RoutineHandle(RoutineScheduler scheduler, IEnumerator routine, ViewComponent? owner)
    {
        m_scheduler = scheduler;
        Owner = owner;
        m_stack.Push(routine);
    }

    public ViewComponent? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;

    internal enum WaitKind { None, NextFrame, Scaled, Unscaled, Realtime, Until, While, Routine, Task }
}
