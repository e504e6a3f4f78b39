using System.Runtime.CompilerServices;

namespace Spherefront.Engine;

/// <summary>
/// Handle of a pending scene load or unload. Loads take effect at the end of the frame;
/// <see cref="Completed"/> runs after the scene notifications, and awaiting resumes on the frame loop.
/// </summary>
public sealed class SceneOperation
{
    readonly TaskCompletionSource<Scene?> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Action<SceneOperation>? m_completed;

    internal SceneOperation(string sceneName, bool isUnload)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
    }

    public string SceneName { get; }
    public bool IsUnload { get; }
    public bool IsDone { get; private set; }
    /// <summary>0 while waiting, 1 when done (scenes are built in one step).</summary>
    public float Progress => IsDone ? 1f : 0f;
    /// <summary>The loaded scene (for a load) or the unloaded one.</summary>
    public Scene? Scene { get; private set; }
    public Task<Scene?> Task => m_done.Task;

    /// <summary>Runs when the operation completes; a handler added afterwards runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    public TaskAwaiter<Scene?> GetAwaiter() => m_done.Task.GetAwaiter();

    internal void Complete(Scene? scene, Logger logger)
    {
        if (IsDone) return;
        IsDone = true;
        Scene = scene;
        var handlers = m_completed;
        m_completed = null;
        if (handlers != null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<SceneOperation>)h)(this); }
                catch (Exception ex) { logger.Exception(ex, $"scene operation completion for \"{SceneName}\""); }
            }
        }
        m_done.TrySetResult(scene);
    }
}
