/*
 * Checks that work coming from other threads or from awaits ends up on the thread that runs the
 * frames. Continuations and posted actions wait in the runtime until RunFrame drains them, so the
 * tests alternate between queueing work and stepping frames by hand. Failures inside such work are
 * read back from the captured log, because RunFrame does not throw them to the caller.
 */
namespace Spherefront.Engine.Tests;

public class MainThreadContextTests
{
    sealed class AsyncUser : ViewComponent
    {
        public readonly List<string> Trace = new();
        public int LoopThread;
        public int ResumedThread;
        public FramePhase ResumedIn;
        public Task? Work;

        protected override void Start()
        {
            LoopThread = Environment.CurrentManagedThreadId;
            Work = Run();
        }

        async Task Run()
        {
            await Task.Delay(20);
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedIn = Runtime!.Phase;
        }
    }

    [Fact]
    public void An_awaited_delay_resumes_on_the_loop_thread_in_the_routine_step()
    {
        var rt = TestRuntime.Create();
        var user = new SceneObject("u").AddComponent<AsyncUser>();
        rt.RunFrame();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!user.Work!.IsCompleted && DateTime.UtcNow < deadline)
        {
            // Task.Delay runs on real time while these frames have a fixed length, so the sleep
            // lets the timer expire. The deadline turns a lost continuation into a failed assert
            // instead of an endless loop.
            Thread.Sleep(5);
            rt.RunFrame();
        }
        Assert.True(user.Work.IsCompleted);
        Assert.Equal(user.LoopThread, user.ResumedThread);
        Assert.Equal(FramePhase.Routines, user.ResumedIn);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame_and_failures_are_logged()
    {
        var rt = TestRuntime.Create();
        int ranOn = -1;
        var t = new Thread(() =>
        {
            rt.Post(() => ranOn = Environment.CurrentManagedThreadId);
            rt.Post(() => throw new InvalidOperationException("posted work broke"));
        });
        t.Start();
        t.Join();
        // Join proves both posts have been made, so a value still at -1 shows that Post queues the
        // action rather than running it on the posting thread.
        Assert.Equal(-1, ranOn);
        rt.RunFrame();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(rt.Captured().Contains(LogLevel.Exception, "posted work broke"));
    }

    [Fact]
    public void An_exception_after_an_await_in_async_void_code_is_logged()
    {
        var rt = TestRuntime.Create();
        async void Fire()
        {
            await Task.Yield();
            throw new InvalidOperationException("async void broke");
        }
        new SceneObject("x").AddComponent<ActionComponent>().OnStart = Fire;
        // Start needs one frame, the continuation after Yield may need the next, and the exception
        // of an async void method is itself posted to the captured context, which can take a
        // third.
        rt.RunFrames(3);
        Assert.True(rt.Captured().Contains(LogLevel.Exception, "async void broke"));
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var rt = TestRuntime.Create();
        var order = new List<int>();
        rt.Post(() =>
        {
            order.Add(rt.Clock.FrameCount);
            rt.Post(() => order.Add(rt.Clock.FrameCount));
        });
        rt.RunFrame();
        Assert.Equal([1], order);
        rt.RunFrame();
        Assert.Equal([1, 2], order);
    }
}
