using System.Numerics;

namespace Spherefront.Engine.Platform;

/// <summary>
/// What a backend saw of the devices since the last poll. The engine derives
/// "went down this frame" and pointer phases by comparing frames.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition;
    /// <summary>Whether the primary button (or the one touch) is held.</summary>
    public bool PointerHeld;
    /// <summary>False until the pointer has been seen inside the window.</summary>
    public bool PointerInside;
    public float ScrollDelta;
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Key presses and typed characters since the last poll, in the order they happened.</summary>
    public readonly List<InputEvent> Events = new();

    public void Clear()
    {
        ScrollDelta = 0;
        Events.Clear();
    }
}
