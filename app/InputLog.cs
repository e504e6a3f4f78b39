using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.App;

/// <summary>
/// With --log-input, one line for every pointer press (with the interface object that took it), move while held
/// and release, and every key press and release, as the frame saw them. Scripted input (the window tests) sends the next event only after the last
/// one showed here: a press and its release that reach the game within one frame are no press at all, and on
/// a busy machine a frame can last longer than any fixed wait.
/// </summary>
public static class InputLog
{
    public const string TAG = "Input";
    public const string POINTER_DOWN = "pointer down at";
    public const string POINTER_MOVED = "pointer moved to";
    public const string POINTER_UP = "pointer up at";
    public const string KEY_DOWN = "key down";
    public const string KEY_UP = "key up";
    /// <summary>Follows the position of a press: " on " and the name of the interface object that took it, or <see cref="NOTHING"/>.</summary>
    public const string ON = " on ";
    public const string NOTHING = "nothing";

    static readonly Key[] s_keys = Enum.GetValues<Key>();

    /// <summary>Written at render time, when every input stage of the frame (the interface's too) has run.</summary>
    public static void Install(EngineRuntime runtime) => runtime.AddRenderStage(_ => Report(runtime));

    /// <summary>Window pixels, whole, as "x,y".</summary>
    public static string Format(Vector2 position) => $"{MathF.Round(position.X):F0},{MathF.Round(position.Y):F0}";

    static void Report(EngineRuntime runtime)
    {
        var input = runtime.Input;
        var log = runtime.Logger;
        string at = Format(input.PointerPosition);
        if (input.PointerDown) log.Info($"{POINTER_DOWN} {at}{ON}{PressTarget(runtime)}", TAG);
        else if (input.PointerHeld && input.PointerDelta != Vector2.Zero) log.Info($"{POINTER_MOVED} {at}", TAG);
        if (input.PointerUp) log.Info($"{POINTER_UP} {at}", TAG);
        foreach (var key in s_keys)
        {
            if (input.GetKeyDown(key)) log.Info($"{KEY_DOWN} {key}", TAG);
            else if (input.GetKeyUp(key)) log.Info($"{KEY_UP} {key}", TAG);
        }
    }

    /// <summary>The object that handles the press (its down, click or drag), else the graphic hit, else nothing.</summary>
    static string PressTarget(EngineRuntime runtime)
    {
        var press = UiSystem.Find(runtime)?.Events.Data;
        var target = press?.PointerPress ?? press?.PointerDrag ?? press?.RawPointerPress;
        return target?.Name ?? NOTHING;
    }
}
