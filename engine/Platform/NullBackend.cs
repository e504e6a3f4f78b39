using System.Numerics;

namespace Spherefront.Engine.Platform;

/// <summary>
/// A backend without a window: a fixed screen, scripted keys and pointer, a clock that advances
/// by <see cref="ClockStep"/> after every rendered frame, and the last frame kept for inspection.
/// </summary>
public sealed class NullBackend : IPlatformBackend
{
    readonly HashSet<Key> m_keys = new();
    readonly List<InputEvent> m_events = new();
    Vector2 m_pointer;
    bool m_pointerHeld;
    bool m_pointerInside;
    float m_scroll;

    public NullBackend(int width = 540, int height = 960, float dpi = 160f)
    {
        Screen = new ScreenInfo(width, height, dpi);
    }

    public ScreenInfo Screen { get; set; }
    public bool CloseRequested { get; set; }
    /// <summary>Scripts a pause: true sends the application to the background from the next frame on.</summary>
    public bool InBackground { get; set; }
    public IFontMetrics Fonts { get; } = new MonospaceFontMetrics();
    public double RealTime { get; private set; }
    /// <summary>Seconds the real clock moves after each frame; 0 leaves it to <see cref="AdvanceClock"/>.</summary>
    public double ClockStep { get; set; } = 1.0 / 60.0;
    /// <summary>The frame most recently handed to <see cref="Render"/> (the runtime reuses the object).</summary>
    public RenderFrame? LastFrame { get; private set; }
    public int FramesRendered { get; private set; }
    public InMemoryClipboard Clipboard { get; } = new();
    IClipboard IPlatformBackend.Clipboard => Clipboard;

    public void AdvanceClock(double seconds) => RealTime += seconds;

    /// <summary>Holds a key down; a key not held yet also queues its press for the next poll.</summary>
    public void PressKey(Key key)
    {
        if (m_keys.Add(key)) m_events.Add(InputEvent.Press(key, Control, Shift));
    }

    /// <summary>Presses and releases a key before the next poll: only its event reaches the frame.</summary>
    public void TapKey(Key key)
    {
        m_events.Add(InputEvent.Press(key, Control, Shift));
    }

    bool Control => m_keys.Contains(Key.LeftControl) || m_keys.Contains(Key.RightControl);
    bool Shift => m_keys.Contains(Key.LeftShift) || m_keys.Contains(Key.RightShift);
    public void ReleaseKey(Key key) => m_keys.Remove(key);
    public void ReleaseAllKeys() => m_keys.Clear();

    /// <summary>Moves the pointer to a pixel position (y down).</summary>
    public void MovePointer(Vector2 position)
    {
        m_pointer = position;
        m_pointerInside = true;
    }

    public void PointerDown(Vector2? position = null)
    {
        if (position is Vector2 p) MovePointer(p);
        m_pointerInside = true;
        m_pointerHeld = true;
    }

    public void PointerUp(Vector2? position = null)
    {
        if (position is Vector2 p) MovePointer(p);
        m_pointerHeld = false;
    }

    public void Scroll(float delta) => m_scroll += delta;

    /// <summary>Text that arrives at the next poll, after the keys and text queued before it.</summary>
    public void TypeText(string text) => InputEvent.AppendText(m_events, text, Control);

    public void PollInput(InputFrame frame)
    {
        frame.PointerPosition = m_pointer;
        frame.PointerHeld = m_pointerHeld;
        frame.PointerInside = m_pointerInside;
        frame.ScrollDelta = m_scroll;
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(m_keys);
        frame.Events.AddRange(m_events);
        m_events.Clear();
        m_scroll = 0;
    }

    public void Render(RenderFrame frame)
    {
        LastFrame = frame;
        FramesRendered++;
        RealTime += ClockStep;
    }

    public void Dispose() { }
}
