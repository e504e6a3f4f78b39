/*
 * Covers the events and facts that concern the application as a whole: pause, resume, quit, name,
 * version and device identifier. Pausing follows changes of the backend's InBackground flag, which
 * the runtime notices while running a frame, and is reported to components and to PauseChanged
 * alike.
 */
namespace Spherefront.Engine.Tests;

public class ApplicationEventsTests
{
    sealed class PauseRecorder : ViewComponent
    {
        public readonly List<string> Log = new();
        protected override void OnApplicationPause(bool paused) => Log.Add("pause " + paused);
        protected override void OnApplicationQuit() => Log.Add("quit");
    }

    [Fact]
    public void The_backend_going_to_the_background_and_back_pauses_and_resumes_once_each()
    {
        var rt = TestRuntime.Create(out var backend);
        var rec = new SceneObject("r").AddComponent<PauseRecorder>();
        var events = new List<bool>();
        rt.PauseChanged += events.Add;
        rt.RunFrame();
        backend.InBackground = true;
        // Three frames pass in the background but one pause is logged, since the event marks the
        // change and not the state.
        rt.RunFrames(3);
        Assert.True(rt.IsPaused);
        backend.InBackground = false;
        rt.RunFrames(2);
        rt.Shutdown();
        Assert.Equal(["pause True", "pause False", "quit"], rec.Log);
        Assert.Equal([true, false], events);
    }

    [Fact]
    public void A_pause_set_by_hand_lasts_until_the_backend_changes()
    {
        var rt = TestRuntime.Create(out var backend);
        rt.RunFrame();
        // InBackground stays false throughout. If frames copied the flag instead of reacting to
        // its changes, the next one would undo this pause.
        rt.SetPaused(true);
        rt.RunFrames(2);
        Assert.True(rt.IsPaused);
    }

    [Fact]
    public void Application_facts_come_from_the_options()
    {
        var rt = TestRuntime.Create(new EngineOptions { ProductName = "P", Version = "9.8.7" });
        Assert.Equal(("P", "9.8.7"), (Application.ProductName, Application.Version));
        // Reads the identifier twice to show that it stays the same between calls.
        Assert.Equal(Application.DeviceUniqueIdentifier, Application.DeviceUniqueIdentifier);
        Assert.False(string.IsNullOrWhiteSpace(Application.DeviceUniqueIdentifier));
    }
}
