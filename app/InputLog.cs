using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.App;

/// <summary>
/// With --log-input, one line for every pointer press, move while held and release, and every key press and
/// release, as the frame saw them. Scripted input (the window tests) sends the next event only after the last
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

    static readonly Key[] s_keys = Enum.GetValues<Key>();

    public static void Install(EngineRuntime runtime) => runtime.AddInputStage(() => Report(runtime));

    /// <summary>Window pixels, whole, as "x,y".</summary>
    public static string Format(Vector2 position) => $"{MathF.Round(position.X):F0},{MathF.Round(position.Y):F0}";

    static void Report(EngineRuntime runtime)
    {
        var input = runtime.Input;
        var log = runtime.Logger;
        string at = Format(input.PointerPosition);
        if (input.PointerDown) log.Info($"{POINTER_DOWN} {at}", TAG);
        else if (input.PointerHeld && input.PointerDelta != Vector2.Zero) log.Info($"{POINTER_MOVED} {at}", TAG);
        if (input.PointerUp) log.Info($"{POINTER_UP} {at}", TAG);
        foreach (var key in s_keys)
        {
            if (input.GetKeyDown(key)) log.Info($"{KEY_DOWN} {key}", TAG);
            else if (input.GetKeyUp(key)) log.Info($"{KEY_UP} {key}", TAG);
        }
    }
}
