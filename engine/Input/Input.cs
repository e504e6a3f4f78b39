/*
 * Holds no input itself: each member looks up the current runtime anew and passes the call to its
 * input state.
 */
using System.Numerics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine;

/// <summary>The current runtime's <see cref="InputState"/> for game code.</summary>
public static class Input
{
    static InputState S => EngineRuntime.CurrentOrThrow.Input;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    /// <summary>
    /// Compares the keys held at two successive updates, so a tap that falls wholly between them
    /// gives GetKeyDown but no GetKeyUp.
    /// </summary>
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKey => S.AnyKey;
    public static float GetAxis(string name) => S.GetAxis(name);
    /// <summary>Replaces the named axes of the current runtime; null restores the built-in ones.</summary>
    public static Func<string, float>? AxisProvider { get => S.AxisProvider; set => S.AxisProvider = value; }
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>
    /// Screen height minus y: at height 1080, y 100 reads 980.
    /// </summary>
    public static Vector2 PointerPositionYUp => S.PointerPositionYUp;
    public static Vector2 PointerDelta => S.PointerDelta;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static int TouchCount => S.TouchCount;
    public static float ScrollDelta => S.ScrollDelta;
    public static string TypedText => S.TypedText;
    /// <summary>
    /// The state's own list, cleared and refilled at each update; copy it to keep events longer.
    /// </summary>
    public static IReadOnlyList<InputEvent> Events => S.Events;
}
