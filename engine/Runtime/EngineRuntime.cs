using System.Diagnostics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine;

/// <summary>
/// Owns the frame loop and everything per game instance: scenes, time, input, screen, log,
/// routines and the main-thread queue. One <see cref="RunFrame"/> runs, in order:
/// 1 input (poll, input state, input stages), 2 fixed steps (FixedUpdate, then physics stages),
/// 3 start pending components then Update, 4 routines then posted work, 5 LateUpdate,
/// 6 scheduled destruction then scene loads/unloads, 7 render (extract, render stages, backend).
/// The static facades (Time, Input, Log…) read <see cref="Current"/>, which is per thread.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic] static EngineRuntime? s_current;

    readonly InputFrame m_inputFrame = new();
    readonly RenderFrame m_renderFrame = new();
    readonly List<Action> m_inputStages = new();
    readonly List<IPhysicsStage> m_physicsStages = new();
    readonly List<Action<RenderFrame>> m_renderStages = new();
    readonly List<Action<RenderFrame>> m_sceneRenderers = new();
    readonly Dictionary<Type, object> m_services = new();
    readonly List<object> m_destroyQueue = new();
    readonly List<object> m_destroyBatch = new();
    // With the object's life: a pooled copy's part that comes back as a new one is not the one the timer was for.
    readonly List<(object Target, double At, int Life)> m_delayedDestroy = new();
    readonly Stopwatch m_watch = new();
    double m_lastReal = double.NaN;
    double m_accumulator;
    bool m_shutDown;
    bool m_paused;
    bool m_backendInBackground;

    public EngineRuntime(IPlatformBackend backend, EngineOptions? options = null)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Options = options ?? new EngineOptions();
        Logger = new Logger { MinimumLevel = Options.MinimumLogLevel };
        if (Options.ConsoleLog) Logger.AddSink(new ConsoleLogSink { MinimumLevel = Options.ConsoleLogLevel });
        if (Options.CaptureLog) Logger.AddSink(new CaptureLogSink());
        if (Options.DataDirectory != null)
        {
            try { Logger.AddSink(new FileLogSink(Path.Combine(Options.DataDirectory, EngineOptions.LOG_FILE))); }
            catch (Exception ex) { Logger.Warning($"No log file in \"{Options.DataDirectory}\": {ex.Message}"); }
        }
        Preferences = new PreferenceStore(Options.DataDirectory, Logger);
        Clock = new Clock(Options.FixedDeltaTime);
        Logger.ClaimShared(Logger);
        Input = new InputState();
        Screen = new ScreenState(Options.SafeArea);
        Screen.Update(backend.Screen);
        MainThread = new MainThreadContext(Logger);
        Routines = new RoutineScheduler(this);
        Behaviours = new BehaviourRegistry();
        Scenes = new SceneLoader(this);
        AppInfo = new ApplicationInfo(Options);
        s_current = this;
    }

    /// <summary>
    /// A runtime over a <see cref="NullBackend"/> of the given size, with fixed 1/60 s frames unless the
    /// options choose another frame time: for headless runs and tests.
    /// </summary>
    public static EngineRuntime CreateHeadless(out NullBackend backend, EngineOptions? options = null, int width = 540, int height = 960)
    {
        backend = new NullBackend(width, height);
        var o = options ?? new EngineOptions();
        if (o.FixedFrameTime == null) o = o with { FixedFrameTime = 1.0 / 60.0 };
        return new EngineRuntime(backend, o);
    }

    /// <summary>The runtime of this thread: the last one made here or the one running a frame.</summary>
    public static EngineRuntime? Current => s_current;

    public static EngineRuntime CurrentOrThrow =>
        s_current ?? throw new InvalidOperationException("No engine runtime on this thread: create an EngineRuntime (or call MakeCurrent) first.");

    public void MakeCurrent() => s_current = this;

    public IPlatformBackend Backend { get; }
    public EngineOptions Options { get; }
    public Logger Logger { get; }
    public Clock Clock { get; }
    public PreferenceStore Preferences { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public MainThreadContext MainThread { get; }
    public RoutineScheduler Routines { get; }
    public SceneLoader Scenes { get; }
    public ApplicationInfo AppInfo { get; }
    internal BehaviourRegistry Behaviours { get; }
    public FramePhase Phase { get; private set; }
    // Quit may be asked for from another thread (a signal handler); the loop reads it every frame.
    volatile bool m_quitRequested;
    public bool IsQuitRequested => m_quitRequested;
    /// <summary>Stop the loop: quit was asked for or the window wants to close.</summary>
    public bool ShouldStop => IsQuitRequested || Backend.CloseRequested;
    /// <summary>Milliseconds of steps 1–6 of the last frame, with those of the silent frames it caught up with.</summary>
    public double LastUpdateMilliseconds { get; private set; }
    /// <summary>Milliseconds of step 7 of the last frame (extraction, render stages and the backend).</summary>
    public double LastRenderMilliseconds { get; private set; }
    /// <summary>When set, game time moves in its steps instead of with the frames (see <see cref="IFrameClock"/>).</summary>
    public IFrameClock? FrameClock { get; set; }
    /// <summary>
    /// Game seconds owed to the fixed steps, less than one step. A frame clock that starts a run of steps sets it,
    /// so where the fixed steps fall among its steps does not depend on how many frames came before.
    /// </summary>
    public double StepAccumulator
    {
        get => m_accumulator;
        set => m_accumulator = value >= 0 && value < Clock.FixedDeltaTime ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "from 0 to one fixed step");
    }

    /// <summary>
    /// Makes the frame being run the frame clock's first step: from here on its delta is one step, so a clock
    /// installed during a frame's updates starts on a step of its own length, not on the frame's.
    /// </summary>
    public void CountFrameAsStep()
    {
        if (FrameClock is { } clock) Clock.RetimeFrame(clock.StepSeconds);
    }

    /// <summary>Frames of the last <see cref="RunFrame"/> that advanced game time (0 when it held still).</summary>
    public int LastSteps { get; private set; }
    /// <summary>The frame being built or the last one handed to the backend.</summary>
    public RenderFrame RenderFrame => m_renderFrame;

    // ---- hook points ----

    /// <summary>Runs in step 1 after the input state is updated (pointer and key handlers, UI events).</summary>
    public void AddInputStage(Action stage) => m_inputStages.Add(stage ?? throw new ArgumentNullException(nameof(stage)));
    public bool RemoveInputStage(Action stage) => m_inputStages.Remove(stage);

    /// <summary>Runs once per fixed step in step 2, after that step's FixedUpdates.</summary>
    public void AddPhysicsStage(IPhysicsStage stage) => m_physicsStages.Add(stage ?? throw new ArgumentNullException(nameof(stage)));
    public bool RemovePhysicsStage(IPhysicsStage stage) => m_physicsStages.Remove(stage);

    /// <summary>Runs in step 7 after the 3D passes are extracted and before the backend draws (UI canvases append here).</summary>
    public void AddRenderStage(Action<RenderFrame> stage) => m_renderStages.Add(stage ?? throw new ArgumentNullException(nameof(stage)));
    public bool RemoveRenderStage(Action<RenderFrame> stage) => m_renderStages.Remove(stage);

    /// <summary>The 3D extraction; the rendering model registers itself here.</summary>
    internal void AddSceneRenderer(Action<RenderFrame> renderer) => m_sceneRenderers.Add(renderer);

    /// <summary>A per-runtime object (a physics world, an event system), made on first request.</summary>
    public T GetOrAddService<T>(Func<EngineRuntime, T> create) where T : class
    {
        if (m_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        m_services[typeof(T)] = made;
        return made;
    }

    public T? GetService<T>() where T : class => m_services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T? service) where T : class
    {
        if (service == null) m_services.Remove(typeof(T));
        else m_services[typeof(T)] = service;
    }

    /// <summary>Queues work for step 4 of the coming (or current) frame; safe from any thread.</summary>
    public void Post(Action action) => MainThread.Post(action);

    /// <summary>Ends the loop after the current frame; safe from any thread.</summary>
    public void Quit() => m_quitRequested = true;

    // ---- the frame ----

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    public void RunFrame()
    {
        if (m_shutDown) throw new InvalidOperationException("the runtime has been shut down");
        if (FrameClock is not { } clock)
        {
            RunOneFrame(null, silent: false);
            LastSteps = 1;
            return;
        }
        double now = Backend.RealTime;
        double realDelta = RealDelta(now);
        // Measured from frame start to frame start, the silent frames' time included, so game time keeps up.
        m_lastReal = now;
        int steps = Math.Max(0, clock.StepsDue(realDelta, Clock.TimeScale));
        double step = clock.StepSeconds;
        double catchUpMs = 0;
        for (int i = 1; i < steps; i++)
        {
            // Catching up: only the last frame of the run takes input and is drawn.
            RunOneFrame((0, step), silent: true);
            catchUpMs += LastUpdateMilliseconds;
            if (m_shutDown) return;
        }
        RunOneFrame((realDelta, steps > 0 ? step : 0), silent: false);
        // The frame's update cost is all its steps': a slow frame that catches up pays for each.
        LastUpdateMilliseconds += catchUpMs;
        LastSteps = steps;
    }

    void RunOneFrame((double Real, double Game)? stepped, bool silent)
    {
        s_current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        m_watch.Restart();
        try
        {
            BeginFrame(stepped);
            if (!silent) RunInput();
            RunFixedSteps(exact: stepped != null);

            Phase = FramePhase.Start;
            Behaviours.RunStarts();
            Phase = FramePhase.Update;
            Behaviours.RunUpdate();

            Phase = FramePhase.Routines;
            Routines.Tick();
            MainThread.Drain();

            Phase = FramePhase.LateUpdate;
            Behaviours.RunLateUpdate();

            Phase = FramePhase.EndOfFrame;
            RunDestruction();
            Scenes.ProcessPending();
            LastUpdateMilliseconds = m_watch.Elapsed.TotalMilliseconds;
            if (silent) return;

            m_watch.Restart();
            Phase = FramePhase.Render;
            Render();
            LastRenderMilliseconds = m_watch.Elapsed.TotalMilliseconds;
        }
        finally
        {
            Phase = FramePhase.Idle;
            Clock.InFixedStep = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Seconds since the last frame as this run counts them (fixed, or the capped real time).</summary>
    double RealDelta(double now)
    {
        if (Options.FixedFrameTime is double fixedFrame) return fixedFrame;
        double delta = double.IsNaN(m_lastReal) ? 0 : now - m_lastReal;
        return Math.Clamp(delta, 0, Options.MaxFrameDelta);
    }

    void BeginFrame((double Real, double Game)? stepped)
    {
        double now = Backend.RealTime;
        if (stepped is { } frame)
        {
            Clock.BeginSteppedFrame(frame.Real, frame.Game, now);
        }
        else
        {
            Clock.BeginFrame(RealDelta(now), now);
            m_lastReal = now;
        }
        Screen.Update(Backend.Screen);
        // Only a change of the backend's state counts, so a pause set by hand lasts until the window changes.
        bool inBackground = Backend.InBackground;
        if (inBackground != m_backendInBackground)
        {
            m_backendInBackground = inBackground;
            SetPaused(inBackground);
        }
    }

    void RunInput()
    {
        Phase = FramePhase.Input;
        m_inputFrame.Clear();
        Backend.PollInput(m_inputFrame);
        Input.Update(m_inputFrame, Screen.Height);
        // By index, not a copy: no garbage per frame, and stages added meanwhile run too.
        for (int i = 0; i < m_inputStages.Count; i++)
        {
            var stage = m_inputStages[i];
            try { stage(); }
            catch (Exception ex) { Logger.Exception(ex, "input stage"); }
        }
    }

    void RunFixedSteps(bool exact)
    {
        Phase = FramePhase.FixedStep;
        double step = Clock.FixedDeltaTime;
        m_accumulator += Clock.StepTime;
        // The frame delta is capped already; this bounds a huge time scale too.
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Options.MaxFrameDelta * Math.Max(1f, Clock.TimeScale) / step));
        int steps = 0;
        // Frames timed by the clock (not fixed-length ones) watch what their steps cost.
        bool watchCost = Options.FixedFrameTime == null && !exact;
        double stepsStart = watchCost ? Backend.RealTime : 0;
        Clock.InFixedStep = true;
        try
        {
            while (m_accumulator + 1e-9 >= step)
            {
                if (steps >= maxSteps) { m_accumulator = 0; break; }
                // Steps that take longer than the time they stand for can never catch up: each one more only
                // makes this frame longer and the next one further behind. The game slows down instead: the
                // whole steps left are dropped from the frame's scaled time, the part of a step that is left stays.
                if (watchCost && steps > 0 && Backend.RealTime - stepsStart > steps * (double)step / Clock.TimeScale)
                {
                    double dropped = Math.Floor((m_accumulator + 1e-9) / step) * step;
                    m_accumulator = Math.Max(0, m_accumulator - dropped);
                    Clock.TakeBackScaled(dropped);
                    break;
                }
                steps++;
                m_accumulator -= step;
                Clock.AdvanceFixed();
                Behaviours.RunFixedUpdate();
                for (int i = 0; i < m_physicsStages.Count; i++)
                {
                    var stage = m_physicsStages[i];
                    try { stage.Step((float)step); }
                    catch (Exception ex) { Logger.Exception(ex, $"physics stage {stage.GetType().Name}"); }
                }
            }
        }
        finally { Clock.InFixedStep = false; }
    }

    void Render()
    {
        m_renderFrame.Clear();
        for (int i = 0; i < m_sceneRenderers.Count; i++)
        {
            try { m_sceneRenderers[i](m_renderFrame); }
            catch (Exception ex) { Logger.Exception(ex, "scene extraction"); }
        }
        for (int i = 0; i < m_renderStages.Count; i++)
        {
            var stage = m_renderStages[i];
            try { stage(m_renderFrame); }
            catch (Exception ex) { Logger.Exception(ex, "render stage"); }
        }
        Backend.Render(m_renderFrame);
    }

    // ---- objects ----

    /// <summary>Removes the object (and its children) at the end of this frame; look-ups stop finding it now.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyRequested || obj.IsDestroyed) return;
        obj.IsDestroyRequested = true;
        m_destroyQueue.Add(obj);
    }

    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(obj); return; }
        m_delayedDestroy.Add((obj, Clock.TimeAsDouble + delaySeconds, obj.Life));
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyRequested || component.IsDestroyed) return;
        if (component is Transform)
        {
            Logger.Error($"The transform of \"{component.Name}\" cannot be destroyed; destroy the object instead.");
            return;
        }
        component.IsDestroyRequested = true;
        m_destroyQueue.Add(component);
    }

    void RunDestruction()
    {
        if (m_delayedDestroy.Count > 0)
        {
            double now = Clock.TimeAsDouble;
            for (int i = m_delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (target, at, life) = m_delayedDestroy[i];
                if (at > now) continue;
                m_delayedDestroy.RemoveAt(i);
                if (target is SceneObject o && o.Life == life) Destroy(o);
            }
        }
        // OnDestroy may destroy more; those go in this same step.
        while (m_destroyQueue.Count > 0)
        {
            m_destroyBatch.AddRange(m_destroyQueue);
            m_destroyQueue.Clear();
            foreach (var item in m_destroyBatch)
            {
                if (item is SceneObject o) o.DestroyNow();
                else if (item is Component c && !c.IsDestroyed && c.IsAttached) c.SceneObject.RemoveComponent(c);
            }
            m_destroyBatch.Clear();
        }
    }

    /// <summary>Every live component of the type (interfaces too) in every loaded scene, in hierarchy order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.AllLoadedScenes())
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.AllLoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>
    /// The first active object with this name in any loaded scene; a path such as "Root/Child"
    /// starts at a root object's name.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        foreach (var scene in Scenes.AllLoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyRequested) continue;
                if (slash >= 0)
                {
                    if (root.Name != nameOrPath[..slash] || !root.ActiveSelf) continue;
                    var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                    continue;
                }
                var found = FindByName(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyRequested) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    // ---- application events ----

    /// <summary>
    /// The application went to the background (true) or came back (false): tells enabled components, then
    /// <see cref="PauseChanged"/>. The frame loop calls it at the start of a frame in which the backend's
    /// <see cref="IPlatformBackend.InBackground"/> changed; a repeated state is no change.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (paused == m_paused) return;
        m_paused = paused;
        var previous = s_current;
        s_current = this;
        try
        {
            foreach (var c in Behaviours.Snapshot()) c.InvokePause(paused);
            PauseChanged?.Invoke(paused);
        }
        catch (Exception ex) { Logger.Exception(ex, "pause"); }
        finally { s_current = previous; }
    }

    public bool IsPaused => m_paused;

    /// <summary>Raised by <see cref="SetPaused"/> on a change, whether or not any component is enabled.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Tells enabled components the application quits, saves the preferences and closes the log file. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (m_shutDown) return;
        m_shutDown = true;
        var previous = s_current;
        s_current = this;
        try
        {
            foreach (var c in Behaviours.Snapshot()) c.Invoke(CallbackKind.OnApplicationQuit);
            ShuttingDown?.Invoke();
        }
        catch (Exception ex) { Logger.Exception(ex, "shutdown"); }
        finally
        {
            // Each step on its own: a full disk or a failing save must not cost the log, the exit code or the rest.
            try { Preferences.SaveWhole(); }
            catch (Exception ex) { Logger.Exception(ex, "saving the preferences at shutdown"); }
            Logger.ReleaseShared(Logger);
            var file = Logger.FindSink<FileLogSink>();
            if (file != null) { Logger.RemoveSink(file); file.Dispose(); }
            s_current = previous == this ? null : previous;
        }
    }

    /// <summary>Raised once by <see cref="Shutdown"/>, after the quit notices.</summary>
    public event Action? ShuttingDown;

    public void Dispose() => Shutdown();
}
