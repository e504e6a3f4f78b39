/*
 * Drives coroutines written as C# iterators. Start records a handle and runs it at once through
 * Advance, which steps the innermost iterator until it yields something to wait for, ends or
 * throws. The wait is stored on the handle itself, and the frame loop's Tick later asks IsReady
 * about it and calls Advance again once it is over. Stopping only clears IsRunning; the handle
 * stays listed until the end of the next Tick.
 */
using System.Collections;

namespace Spherefront.Engine;

/// <summary>A runtime's timed routines, resumed in frame step 4 in the order they were started.</summary>
public sealed class RoutineScheduler
{
    readonly EngineRuntime m_runtime;
    readonly List<RoutineHandle> m_routines = new();
    readonly List<RoutineHandle> m_batch = new();

    internal RoutineScheduler(EngineRuntime runtime) => m_runtime = runtime;

    /// <summary>
    /// Includes routines that have ended since the last Tick.
    /// </summary>
    public int Count => m_routines.Count;

    /// <summary>Starts a routine not tied to any component; its first step runs at once.</summary>
    public RoutineHandle Start(IEnumerator routine) => Start(routine, null);

    internal RoutineHandle Start(IEnumerator routine, ViewComponent? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = new RoutineHandle(this, routine, owner);
        // Listed before its first step, so a StopAll made inside that step reaches it, and
        // routines it starts come after it.
        m_routines.Add(h);
        Advance(h);
        return h;
    }

    internal void StopAll(ViewComponent owner)
    {
        foreach (var h in m_routines)
            if (h.Owner == owner) h.IsRunning = false;
    }

    internal void Tick()
    {
        // Iterates a copy because a resumed routine may call Start, which adds to m_routines. Such
        // a newcomer has already had its first step and is next looked at in the following Tick.
        m_batch.AddRange(m_routines);
        foreach (var h in m_batch)
            if (h.IsRunning && IsReady(h)) Advance(h);
        m_batch.Clear();
        m_routines.RemoveAll(h => !h.IsRunning);
    }

    bool IsReady(RoutineHandle h)
    {
        var clock = m_runtime.Clock;
        switch (h.m_wait)
        {
            // A null yielded during Update of frame 5 is not ready in that frame's Tick (5 > 5 is
            // false); it resumes in frame 6.
            case RoutineHandle.WaitKind.NextFrame: return clock.FrameCount > h.m_waitFrame;
            // Resumes on the first frame at or past the due time: with 0.2 s frames, a 0.5 s wait
            // begun at 1.0 ends at 1.6.
            case RoutineHandle.WaitKind.Scaled: return clock.TimeAsDouble >= h.m_resumeAt;
            case RoutineHandle.WaitKind.Unscaled: return clock.UnscaledTimeAsDouble >= h.m_resumeAt;
            case RoutineHandle.WaitKind.Realtime: return clock.RealTimeSinceStartupAsDouble >= h.m_resumeAt;
            // Stopped and failed routines count as ended too.
            case RoutineHandle.WaitKind.Routine: return !((RoutineHandle)h.m_waitObject!).IsRunning;
            case RoutineHandle.WaitKind.Task: return ((Task)h.m_waitObject!).IsCompleted;
            case RoutineHandle.WaitKind.Until:
            case RoutineHandle.WaitKind.While:
                if (clock.FrameCount <= h.m_waitFrame) return false;
                try
                {
                    bool value = h.m_wait == RoutineHandle.WaitKind.Until
                        ? ((WaitUntil)h.m_waitObject!).Condition()
                        : !((WaitWhile)h.m_waitObject!).Condition();
                    return value;
                }
                catch (Exception ex)
                {
                    // Returning false after the failure keeps Tick from advancing the ended
                    // routine.
                    Fail(h, ex);
                    return false;
                }
            default: return true;
        }
    }

    void Advance(RoutineHandle h)
    {
        var clock = m_runtime.Clock;
        while (h.IsRunning)
        {
            // Checked before every step: a disabled owner ends the routine for good rather than
            // pausing it.
            if (h.Owner != null && (h.Owner.IsDestroyRequested || !h.Owner.Enabled || !h.Owner.SceneObject.IsLive)) { h.IsRunning = false; return; }
            var top = h.m_stack.Peek();
            bool moved;
            // An exception in a nested iterator ends the whole handle; the outer iterators are not
            // resumed.
            try { moved = top.MoveNext(); }
            catch (Exception ex) { Fail(h, ex); return; }
            // The step may have stopped its own routine, in which case whatever it yielded is
            // ignored.
            if (!h.IsRunning) return;
            if (!moved)
            {
                // The outer iterator continues in the same pass, so finishing a nested one costs
                // no frame.
                h.m_stack.Pop();
                if (h.m_stack.Count == 0) { h.IsRunning = false; return; }
                continue;
            }
            h.m_waitObject = null;
            switch (top.Current)
            {
                case null:
                    h.m_wait = RoutineHandle.WaitKind.NextFrame;
                    h.m_waitFrame = clock.FrameCount;
                    return;
                case IEnumerator nested:
                    h.m_stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    h.m_wait = RoutineHandle.WaitKind.Scaled;
                    h.m_resumeAt = clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsUnscaled w:
                    h.m_wait = RoutineHandle.WaitKind.Unscaled;
                    h.m_resumeAt = clock.UnscaledTimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    h.m_wait = RoutineHandle.WaitKind.Realtime;
                    h.m_resumeAt = clock.RealTimeSinceStartupAsDouble + w.Seconds;
                    return;
                case WaitUntil w:
                    h.m_wait = RoutineHandle.WaitKind.Until;
                    h.m_waitFrame = clock.FrameCount;
                    h.m_waitObject = w;
                    return;
                case WaitWhile w:
                    h.m_wait = RoutineHandle.WaitKind.While;
                    h.m_waitFrame = clock.FrameCount;
                    h.m_waitObject = w;
                    return;
                case RoutineHandle other:
                    // Waiting for itself would never end, so that yield is skipped, as is one for
                    // a finished routine.
                    if (!other.IsRunning || other == h) continue;
                    h.m_wait = RoutineHandle.WaitKind.Routine;
                    h.m_waitObject = other;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    h.m_wait = RoutineHandle.WaitKind.Task;
                    h.m_waitObject = task;
                    return;
                default:
                    // Anything else means "next frame", like null.
                    h.m_wait = RoutineHandle.WaitKind.NextFrame;
                    h.m_waitFrame = clock.FrameCount;
                    return;
            }
        }
    }

    void Fail(RoutineHandle h, Exception ex)
    {
        h.IsRunning = false;
        var where = h.Owner == null ? "routine" : $"routine of {h.Owner.GetType().Name} on \"{h.Owner.SceneObject.Name}\"";
        m_runtime.Logger.Exception(ex, where);
    }
}
