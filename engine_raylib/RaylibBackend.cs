using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend.Platform;
using Spherefront.Engine.RaylibBackend.Rendering;
using Spherefront.Engine.RaylibBackend.Text;

namespace Spherefront.Engine.RaylibBackend;

/// <summary>
/// A native window through raylib: input from mouse and keyboard (the mouse is the one touch pointer),
/// 3D passes with our own lit shader, UI triangles and text, and screenshots to any path.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    const int SOFTWARE_FLUSH_TRIANGLES = 16_000;

    readonly RaylibBackendOptions m_options;
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    readonly RaylibFontMetrics m_fonts;
    readonly SceneRenderer m_scene;
    readonly UiRenderer m_ui;
    readonly FramePacer m_pacer;
    readonly List<KeyboardKey> m_pressedKeys = new();
    readonly List<int> m_pressedChars = new();
    KeyModifiers m_modifiers;
    RenderTexture2D m_shotTarget;
    bool m_pointerSeen;
    Vector2 m_firstPointer;
    bool m_firstPointerRead;
    bool m_disposed;
    bool m_hadFocus;
    bool m_swapPending;
    double m_sceneMs, m_uiMs;

    public ScreenInfo Screen { get; private set; }
    public bool CloseRequested { get; private set; }
    /// <summary>
    /// Minimised, or unfocused after having had the focus once: a display without a window manager (Xvfb)
    /// may never give the focus, and that is no pause.
    /// </summary>
    public bool InBackground { get; private set; }
    public IFontMetrics Fonts => m_fonts;
    public double RealTime => m_clock.Elapsed.TotalSeconds;
    public bool MultisampleEnabled { get; }
    /// <summary>Frames are shown one render late so the GL's rasterising overlaps the next frame's work (software GL).</summary>
    public bool DeferredSwap { get; }
    /// <summary>Whether this backend asked Mesa to run GL calls on a thread of their own.</summary>
    public bool ThreadedGl { get; }
    /// <summary>Milliseconds the last frame spent holding to the target frame rate (inside <see cref="Render"/>).</summary>
    public double LastPacingMilliseconds { get; private set; }
    /// <summary>Mesh draw calls of the last rendered frame.</summary>
    public int LastDrawCalls => m_scene.DrawCalls;
    public SceneRenderer SceneRenderer => m_scene;
    /// <summary>What the last rendered frame submitted, 3D and UI together.</summary>
    public RenderStats LastStats { get; private set; }
    /// <summary>Every rendered frame's statistics summed, for the end-of-run summary.</summary>
    public RenderStatsTotals StatsTotals { get; } = new();

    /// <exception cref="InvalidOperationException">No display with GLX; check <see cref="DisplayProbe"/> first.</exception>
    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        m_options = options ?? new RaylibBackendOptions();
        var probe = DisplayProbe.Check();
        if (!probe.Available) throw new InvalidOperationException($"{DisplayProbe.NO_DISPLAY_MESSAGE} ({probe.Detail})");
        // Fonts first: a missing file should fail before a window flashes up.
        m_fonts = RaylibFontMetrics.FromDirectory(m_options.FontDirectory ?? RaylibFontMetrics.DefaultDirectory);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        MultisampleEnabled = ChooseMultisample(m_options.Multisample, probe, m_options.Log ?? Console.WriteLine);
        DeferredSwap = m_options.DeferredSwap ?? probe.Software;
        if (m_options.ThreadedGl ?? probe.Software)
        {
            ThreadedGl = Platform.ThreadedGl.Enable();
            if (ThreadedGl) (m_options.Log ?? Console.WriteLine)("Software OpenGL: GL calls run on Mesa's GL thread.");
        }
        if (MultisampleEnabled) flags |= ConfigFlags.Msaa4xHint;
        if (m_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, m_options.Width), Math.Max(1, m_options.Height), m_options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open a window");
        // Escape is a game key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);

        m_scene = new SceneRenderer();
        // Measured with 500 moving instanced objects: flushing every 16,000 triangles beat never (+3 to +8 fps) and every 4,000
        // (which waits for the GL's few scenes in flight).
        if (probe.Software) m_scene.FlushEveryTriangles = SOFTWARE_FLUSH_TRIANGLES;
        m_ui = new UiRenderer(m_fonts);
        m_pacer = new FramePacer(m_options.TargetFps);
        UpdateScreen();
    }

    /// <summary>Whether to ask for 4x multisampling: as told, else on except on a software GL.</summary>
    public static bool ChooseMultisample(bool? requested, DisplayProbe.Result probe, Action<string> log)
    {
        if (!probe.Multisample) return false;
        if (requested is bool asked) return asked;
        if (!probe.Software) return true;
        log($"Software OpenGL renderer ({probe.Renderer}): multisampling is off; --msaa turns it on.");
        return false;
    }

    void UpdateScreen()
    {
        var scale = Raylib.GetWindowScaleDPI();
        Screen = new ScreenInfo(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96f * MathF.Max(1f, scale.X));
    }

    public void PollInput(InputFrame frame)
    {
        frame.Clear();
        UpdateScreen();
        CloseRequested |= Raylib.WindowShouldClose();
        bool focused = Raylib.IsWindowFocused();
        m_hadFocus |= focused;
        InBackground = Raylib.IsWindowMinimized() || (m_hadFocus && !focused);

        var pos = Raylib.GetMousePosition();
        // Under X the position reads (0,0) until the first motion event; treat that as "not seen yet".
        if (!m_firstPointerRead)
        {
            m_firstPointer = pos;
            m_firstPointerRead = true;
        }
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!m_pointerSeen && (pos != m_firstPointer || Raylib.GetMouseDelta() != Vector2.Zero || held))
            m_pointerSeen = true;
        frame.PointerPosition = pos;
        frame.PointerHeld = held;
        frame.PointerInside = m_pointerSeen && pos.X >= 0 && pos.Y >= 0 && pos.X < Screen.Width && pos.Y < Screen.Height;
        frame.ScrollDelta = Raylib.GetMouseWheelMove();

        frame.KeysHeld.Clear();
        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Count; i++)
            if (Raylib.IsKeyDown(keys[i].Raylib)) frame.KeysHeld.Add(keys[i].Key);

        DrainKeyEvents(frame);
    }

    /// <summary>Every key press and character raylib queued since the last poll, both queues emptied.</summary>
    void DrainKeyEvents(InputFrame frame)
    {
        m_pressedKeys.Clear();
        m_pressedChars.Clear();
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0) m_pressedKeys.Add((KeyboardKey)code);
        while ((code = Raylib.GetCharPressed()) != 0) m_pressedChars.Add(code);
        var atLastPoll = m_modifiers;
        m_modifiers = KeyModifiers.Of(frame.KeysHeld);
        if (m_pressedKeys.Count == 0 && m_pressedChars.Count == 0) return;
        KeyEventMerger.Merge(m_pressedKeys, m_pressedChars, atLastPoll, frame.Events);
    }

    public void Render(RenderFrame frame)
    {
        long swapStart = Stopwatch.GetTimestamp();
        if (m_swapPending)
        {
            Raylib.SwapScreenBuffer();
            m_swapPending = false;
        }
        double swapMs = Stopwatch.GetElapsedTime(swapStart).TotalMilliseconds;
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        m_scene.BeginFrame();
        Raylib.BeginDrawing();
        if (frame.ScreenshotPath is { } path)
        {
            EnsureShotTarget(w, h);
            Raylib.BeginTextureMode(m_shotTarget);
            DrawFrame(frame, w, h);
            Raylib.EndTextureMode();
            ScreenshotWriter.Save(m_shotTarget.Texture, path);
            // Show the same picture on screen without drawing the scene twice.
            var src = new Rectangle(0, 0, w, -h);
            Raylib.DrawTexturePro(m_shotTarget.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        else DrawFrame(frame, w, h);
        long presentStart = Stopwatch.GetTimestamp();
        Present();
        var stats = m_scene.Stats;
        stats.UiTriangles = m_ui.LastTriangles;
        stats.UiDraws = m_ui.LastDraws;
        stats.SceneMs = m_sceneMs;
        stats.UiMs = m_uiMs;
        // Pacing is reported apart by the host; this is the GL's share of presenting.
        stats.PresentMs = swapMs + Math.Max(0, Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds - LastPacingMilliseconds);
        stats.BackendMs = Math.Max(0, Stopwatch.GetElapsedTime(swapStart).TotalMilliseconds - LastPacingMilliseconds);
        LastStats = stats;
        StatsTotals.Add(stats);
    }

    /// <summary>
    /// Ends the frame without raylib's EndDrawing, whose F12 handler would drop a screenshot
    /// file in the working folder; input is polled here for the next frame. With a deferred swap the
    /// frame is only flushed: a software GL rasterises it on its worker threads while the next frame's
    /// simulation runs, and the swap at the start of the next render finds it done.
    /// </summary>
    void Present()
    {
        Rlgl.DrawRenderBatchActive();
        if (DeferredSwap)
        {
            GlNative.Flush();
            m_swapPending = true;
        }
        else Raylib.SwapScreenBuffer();
        LastPacingMilliseconds = m_pacer.Wait() * 1000.0;
        Raylib.PollInputEvents();
    }

    void DrawFrame(RenderFrame frame, int w, int h)
    {
        long start = Stopwatch.GetTimestamp();
        // Every upload before the first draw (see SceneRenderer).
        m_scene.Prepare(frame.Passes);
        long uiStart = Stopwatch.GetTimestamp();
        m_ui.Prepare(frame);
        long uiPrepared = Stopwatch.GetTimestamp();
        var (r, g, b, a) = frame.ClearColor.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ClearScreenBuffers();
        for (int i = 0; i < frame.Passes.Count; i++) m_scene.DrawPass(i, frame.Passes[i], w, h);
        long scene = Stopwatch.GetTimestamp();
        m_ui.Draw(w, h);
        DebugLineRenderer.Draw(frame.DebugLines, w, h);
        m_sceneMs = Stopwatch.GetElapsedTime(start, uiStart).TotalMilliseconds + Stopwatch.GetElapsedTime(uiPrepared, scene).TotalMilliseconds;
        m_uiMs = Stopwatch.GetElapsedTime(uiStart, uiPrepared).TotalMilliseconds + Stopwatch.GetElapsedTime(scene).TotalMilliseconds;
    }

    void EnsureShotTarget(int w, int h)
    {
        if (m_shotTarget.Id != 0 && m_shotTarget.Texture.Width == w && m_shotTarget.Texture.Height == h) return;
        if (m_shotTarget.Id != 0) Raylib.UnloadRenderTexture(m_shotTarget);
        m_shotTarget = Raylib.LoadRenderTexture(w, h);
    }

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        if (m_shotTarget.Id != 0) Raylib.UnloadRenderTexture(m_shotTarget);
        m_scene.Dispose();
        m_ui.Dispose();
        Raylib.CloseWindow();
    }
}
