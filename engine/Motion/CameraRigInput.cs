namespace Spherefront.Engine.Motion;

/// <summary>
/// Where the camera rig's axes read their input: one provider for the whole process, so a game system can
/// feed touch drags into every rig by replacing it (and give the old one back when it is done).
/// </summary>
public static class CameraRigInput
{
    static volatile Func<string, float>? s_axisProvider;

    /// <summary>Reads a named axis; null means the engine's own <see cref="Input.GetAxis"/>.</summary>
    public static Func<string, float>? AxisProvider
    {
        get => s_axisProvider;
        set => s_axisProvider = value;
    }

    public static float GetAxis(string name) => GetAxis(name, EngineRuntime.CurrentOrThrow);

    internal static float GetAxis(string name, EngineRuntime runtime)
    {
        var provider = s_axisProvider;
        return provider != null ? provider(name) : runtime.Input.GetAxis(name);
    }
}
