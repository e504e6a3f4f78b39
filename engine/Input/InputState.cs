using System.Numerics;
using System.Text;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine;

/// <summary>
/// Keys, the pointer (mouse or one touch) and typed text as of this frame. Positions are in
/// pixels with y down as the backend reports them; the "YUp" variants count from the bottom edge,
/// the way UI rectangles do.
/// </summary>
public sealed class InputState
{
    HashSet<Key> m_held = new();
    HashSet<Key> m_previous = new();
    readonly HashSet<Key> m_pressed = new();
    readonly List<InputEvent> m_events = new();
    readonly StringBuilder m_typedBuilder = new();
    bool m_pointerSeen;
    bool m_pointerWasHeld;
    int m_screenHeight;
    string m_typed = "";

    /// <summary>Scales pointer pixels into "Mouse X"/"Mouse Y" axis units.</summary>
    public float PointerAxisSensitivity { get; set; } = 0.1f;

    /// <summary>Replaces the named axes for everyone reading them; null restores the built-in axes.</summary>
    public Func<string, float>? AxisProvider { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerPositionYUp => new(PointerPosition.X, m_screenHeight - PointerPosition.Y);
    /// <summary>Movement since last frame, y down.</summary>
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }
    public bool PointerInside { get; private set; }
    /// <summary>1 while the one touch is held, else 0.</summary>
    public int TouchCount => PointerHeld ? 1 : 0;
    public float ScrollDelta { get; private set; }
    /// <summary>Text typed since last frame, in order.</summary>
    public string TypedText => m_typed;
    /// <summary>This frame's key presses and typed characters, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => m_events;

    public bool GetKey(Key key) => m_held.Contains(key);
    /// <summary>Went down this frame, also when it was released again before the frame began.</summary>
    public bool GetKeyDown(Key key) => (m_held.Contains(key) && !m_previous.Contains(key)) || m_pressed.Contains(key);
    public bool GetKeyUp(Key key) => !m_held.Contains(key) && m_previous.Contains(key);
    public bool AnyKey => m_held.Count > 0;

    public float GetAxis(string name)
    {
        var provider = AxisProvider;
        return provider != null ? provider(name) : GetBuiltInAxis(name);
    }

    /// <summary>
    /// "Mouse X"/"Mouse Y": pointer movement (y up) times the sensitivity; "Horizontal"/"Vertical":
    /// arrows or WASD as -1, 0 or 1; "Mouse ScrollWheel": the scroll delta. Unknown names read 0.
    /// </summary>
    public float GetBuiltInAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X * PointerAxisSensitivity,
        "Mouse Y" => -PointerDelta.Y * PointerAxisSensitivity,
        "Horizontal" => Pair(Key.Right, Key.D) - Pair(Key.Left, Key.A),
        "Vertical" => Pair(Key.Up, Key.W) - Pair(Key.Down, Key.S),
        "Mouse ScrollWheel" => ScrollDelta,
        _ => 0f,
    };

    float Pair(Key a, Key b) => m_held.Contains(a) || m_held.Contains(b) ? 1f : 0f;

    internal void Update(InputFrame frame, int screenHeight)
    {
        m_screenHeight = screenHeight;
        (m_previous, m_held) = (m_held, m_previous);
        m_held.Clear();
        m_held.UnionWith(frame.KeysHeld);

        var pos = frame.PointerPosition;
        PointerDelta = m_pointerSeen ? pos - PointerPosition : Vector2.Zero;
        m_pointerSeen = true;
        PointerPosition = pos;
        PointerInside = frame.PointerInside;
        PointerHeld = frame.PointerHeld;
        PointerDown = PointerHeld && !m_pointerWasHeld;
        PointerUp = !PointerHeld && m_pointerWasHeld;
        m_pointerWasHeld = PointerHeld;
        ScrollDelta = frame.ScrollDelta;
        m_events.Clear();
        m_events.AddRange(frame.Events);
        m_pressed.Clear();
        // Most frames have no keys: nothing to build, nothing allocated.
        m_typedBuilder.Clear();
        foreach (var e in m_events)
        {
            if (e.IsText) m_typedBuilder.Append(char.ConvertFromUtf32(e.CodePoint));
            else m_pressed.Add(e.Key);
        }
        m_typed = m_typedBuilder.Length == 0 ? "" : m_typedBuilder.ToString();
    }
}
