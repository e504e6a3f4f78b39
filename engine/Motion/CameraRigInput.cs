namespace Spherefront.Engine.Motion;

/// <summary>
/// Where the camera rig's axes read their input: one provider per runtime, so a game system can
/// feed touch drags into every rig of its runtime by replacing it (and give the old one back when it is done).
/// </summary>
public static class CameraRigInput
{
    // One provider per runtime, so two runtimes in one process (tests on parallel threads) never read each
    // other's axes; volatile because a provider may be swapped while the rig reads it.
    sealed class Slot
    {
        public volatile Func<string, float>? Provider;
    }

    /// <summary>Reads a named axis in the current runtime; null means the engine's own <see cref="Input.GetAxis"/>.</summary>
    public static Func<string, float>? AxisProvider
    {
        get => EngineRuntime.Current?.GetService<Slot>()?.Provider;
        set
        {
            var runtime = EngineRuntime.Current;
            if (runtime == null)
            {
                if (value == null) return;
                throw new InvalidOperationException("No engine runtime on this thread to give the axis provider to.");
            }
            runtime.GetOrAddService(static _ => new Slot()).Provider = value;
        }
    }

    public static float GetAxis(string name) => GetAxis(name, EngineRuntime.CurrentOrThrow);

    internal static float GetAxis(string name, EngineRuntime runtime)
    {
        var provider = runtime.GetService<Slot>()?.Provider;
        return provider != null ? provider(name) : runtime.Input.GetAxis(name);
    }
}
