/*
 * Checks the order and timing of component callbacks as objects are activated, disabled, destroyed
 * and updated. Recorders write "name:Callback" entries into one shared list, and the tests compare
 * that list after calls to RunFrame. Within a frame, pending Start calls come first, then each
 * Update, then each LateUpdate, and scheduled destruction comes last. Awake, OnEnable and
 * OnDisable run at once when the state changes, without waiting for a frame.
 */
namespace Spherefront.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// When this returns, the log already holds a:Awake and a:OnEnable, but no frame has run, so
    /// Start is still pending.
    /// </summary>
    static (EngineRuntime rt, SceneObject obj, Recorder rec, List<string> log) Setup()
    {
        var rt = TestRuntime.Create();
        var obj = new SceneObject("a");
        var log = new List<string>();
        var rec = AddRecorder(obj, log);
        return (rt, obj, rec, log);
    }

    /// <summary>
    /// Each name must match a case of the switch in Callbacks_run_in_lifecycle_order; the array is
    /// the complete list of callbacks expected, in order.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        { "add to active object, run a frame", ["Awake", "OnEnable", "Start", "Update", "LateUpdate"] },
        { "deactivate, reactivate", ["Awake", "OnEnable", "OnDisable", "OnEnable"] },
        { "disable component before its first frame", ["Awake", "OnEnable", "OnDisable"] },
        { "destroy in its first frame", ["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"] },
        { "destroy immediately", ["Awake", "OnEnable", "OnDisable", "OnDestroy"] },
    };

    /// <summary>An inactive object gets the recorder first, so Awake is recorded when it activates.</summary>
    internal static Recorder AddRecorder(SceneObject obj, List<string> log)
    {
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var rec = obj.AddComponent<Recorder>();
        // Has to happen before the object is switched back on, or Awake and OnEnable would go to
        // the recorder's default list and be missing from the shared one.
        rec.Log = log;
        // Restores the earlier state, so an object that was inactive stays so and its recorder
        // sleeps on.
        obj.SetActive(wasActive);
        return rec;
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_run_in_lifecycle_order(string scenario, string[] expected)
    {
        var rt = TestRuntime.Create();
        var obj = new SceneObject("a");
        var log = new List<string>();
        var rec = AddRecorder(obj, log);
        switch (scenario)
        {
            case "add to active object, run a frame":
                rt.RunFrame();
                break;
            case "deactivate, reactivate":
                obj.SetActive(false);
                obj.SetActive(true);
                break;
            case "disable component before its first frame":
                // The frame that follows must add nothing: Start is skipped because the component
                // is no longer enabled.
                rec.Enabled = false;
                rt.RunFrame();
                break;
            case "destroy in its first frame":
                // The request comes before the first frame, yet that frame still runs Start,
                // Update and LateUpdate before the object is torn down.
                Objects.Destroy(obj);
                rt.RunFrame();
                break;
            case "destroy immediately":
                Objects.DestroyImmediate(obj);
                break;
        }
        // An entry such as "a:Awake" is split at the colon, and part 1, "Awake", is kept.
        Assert.Equal(expected, log.Select(l => l.Split(':')[1]).ToArray());
    }

    [Fact]
    public void Awake_runs_once_and_waits_until_the_object_is_active()
    {
        var rt = TestRuntime.Create();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var log = new List<string>();
        var rec = obj.AddComponent<Recorder>();
        rec.Log = log;
        Assert.Empty(log);
        // A frame alone does not wake a component on an inactive object.
        rt.RunFrame();
        Assert.Empty(log);
        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable"], log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_start_waits_for_reactivation()
    {
        var rt = TestRuntime.Create();
        var log = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        AddRecorder(parent, log);
        AddRecorder(child, log);
        // Switched off before any frame has run, so Start is still due for both objects.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // This frame must neither run Start nor drop it; it comes after the parent is switched on
        // again.
        rt.RunFrame();
        log.Clear();
        parent.SetActive(true);
        rt.RunFrame();
        Assert.Equal(["p:OnEnable", "c:OnEnable", "p:Start", "c:Start", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate"], log);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_not_again_after_reenabling()
    {
        var (rt, obj, rec, log) = Setup();
        rt.RunFrame();
        rec.Enabled = false;
        rt.RunFrame();
        rec.Enabled = true;
        rt.RunFrame();
        Assert.Equal(1, log.Count(l => l == "a:Start"));
        // Of the three frames, the component is enabled in the first and the third, hence two
        // updates but a single Start.
        Assert.Equal(2, log.Count(l => l == "a:Update"));
        Assert.True(log.IndexOf("a:Start") < log.IndexOf("a:Update"));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_but_lookups_stop_at_once()
    {
        var (rt, obj, rec, log) = Setup();
        var other = new SceneObject("b");
        AddRecorder(other, log);
        var destroyer = other.AddComponent<ActionComponent>();
        // The destroyer sits on b, which updates after a, so the request arrives when a has
        // already had its Update.
        destroyer.OnUpdate = () => Objects.Destroy(obj);
        rt.RunFrame();
        // Leaves only the entries that show when the destruction happens relative to the updates.
        log.RemoveAll(l => l.EndsWith("Awake") || l.EndsWith("OnEnable") || l.EndsWith("Start"));
        // a still runs its LateUpdate this frame; the destroy comes after.
        Assert.Equal(["a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate", "a:OnDisable", "a:OnDestroy"], log);
        Assert.True(obj.IsDestroyed);
        Assert.Null(rt.Find("a"));
        Assert.DoesNotContain(rec, rt.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void Lookups_skip_an_object_from_the_moment_its_destroy_is_requested()
    {
        var (rt, obj, rec, _) = Setup();
        Assert.Same(obj, rt.Find("a"));
        Objects.Destroy(obj);
        // A requested destruction gives a state in between: the object is not destroyed yet, but
        // it no longer counts as alive and searches pass over it.
        Assert.False(obj.IsDestroyed);
        Assert.Null(rt.Find("a"));
        Assert.Empty(rt.FindObjectsOfType<Recorder>());
        Assert.False(Objects.IsAlive(obj));
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var (rt, obj, rec, log) = Setup();
        rt.RunFrame();
        Objects.Destroy(rec);
        // Unlike the scene-wide searches, GetComponent still returns a component whose destruction
        // is scheduled; it is gone after the frame.
        Assert.Same(rec, obj.GetComponent<Recorder>());
        rt.RunFrame();
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(rec.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.EndsWith("OnDestroy", log[^1]);
    }

    [Fact]
    public void A_component_added_during_update_wakes_at_once_and_starts_in_the_next_frame()
    {
        var rt = TestRuntime.Create();
        var log = new List<string>();
        var spawner = new SceneObject("s").AddComponent<ActionComponent>();
        spawner.OnUpdate = () =>
        {
            // Spawns one object only. Although the log is cleared before the second frame, n:Start
            // is written there ahead of the updates, so the count is no longer zero.
            if (log.Count == 0) AddRecorder(new SceneObject("n"), log);
        };
        rt.RunFrame();
        Assert.Equal(["n:Awake", "n:OnEnable"], log);
        log.Clear();
        rt.RunFrame();
        Assert.Equal(["n:Start", "n:Update", "n:LateUpdate"], log);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        var rt = TestRuntime.Create();
        var bad = new SceneObject("Broken").AddComponent<ActionComponent>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var log = new List<string>();
        // Created after the broken object, so its Update shows that the loop went on past the
        // exception.
        AddRecorder(new SceneObject("fine"), log);
        rt.RunFrame();
        Assert.Contains("fine:Update", log);
        Assert.Contains("fine:LateUpdate", log);
        var entry = Assert.Single(rt.Captured().Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("\"Broken\"", entry.Message);
        Assert.Contains("boom", entry.Message);
    }

    [Fact]
    public void Templates_never_run_callbacks()
    {
        var rt = TestRuntime.Create();
        var template = SceneObject.CreateTemplate("t");
        var log = new List<string>();
        // Even the SetActive calls inside AddRecorder must not wake a template, which belongs to
        // no scene.
        AddRecorder(template, log);
        rt.RunFrames(3);
        Assert.Empty(log);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(template.Scene);
        Assert.Null(rt.Find("t"));
    }

    [Fact]
    public void Components_disabled_or_destroyed_by_an_earlier_update_are_skipped_in_that_frame()
    {
        var rt = TestRuntime.Create();
        var log = new List<string>();
        // Created first, so its Update runs ahead of the others and can still affect them in the
        // same frame.
        var killer = new SceneObject("killer").AddComponent<ActionComponent>();
        var disabled = AddRecorder(new SceneObject("disabled"), log);
        var destroyed = AddRecorder(new SceneObject("destroyed"), log);
        var kept = AddRecorder(new SceneObject("kept"), log);
        rt.RunFrame();
        log.Clear();
        killer.OnUpdate = () =>
        {
            disabled.Enabled = false;
            Objects.DestroyImmediate(destroyed.SceneObject);
            rt.SetPaused(true); // walks the registry while it is being walked
        };
        rt.RunFrame();
        // Whether a fixed step falls into this frame does not matter here, so those entries are
        // dropped before the exact comparison.
        log.RemoveAll(l => l.EndsWith("FixedUpdate"));
        Assert.Equal(["disabled:OnDisable", "destroyed:OnDisable", "destroyed:OnDestroy", "kept:Update", "kept:LateUpdate"], log);
        killer.OnUpdate = null;
        disabled.Enabled = true;
        log.Clear();
        rt.RunFrame();
        log.RemoveAll(l => l.EndsWith("FixedUpdate"));
        // Enabling again puts a component at the end of those with equal order, so it now follows
        // kept although it was created earlier. Start has already run and is not repeated.
        Assert.Equal(["kept:Update", "disabled:Update", "kept:LateUpdate", "disabled:LateUpdate"], log);
    }

    [RunOrder(100)]
    sealed class Last : Recorder { }

    [RunOrder(-5)]
    sealed class First : Recorder { }

    [Fact]
    public void Run_order_puts_lower_orders_first_and_keeps_start_order_among_equals()
    {
        var rt = TestRuntime.Create();
        var log = new List<string>();
        // Neither this order nor its reverse is the expected one, so the result can come only from
        // sorting by run order.
        var objects = new[] { "last", "plain1", "first", "plain2" }.Select(n => new SceneObject(n)).ToArray();
        // Attaching while inactive lets each Log be set before Awake; the objects are then
        // activated in array order, which puts plain1 ahead of plain2.
        foreach (var o in objects) o.SetActive(false);
        objects[0].AddComponent<Last>().Log = log;
        objects[1].AddComponent<Recorder>().Log = log;
        objects[2].AddComponent<First>().Log = log;
        objects[3].AddComponent<Recorder>().Log = log;
        foreach (var o in objects) o.SetActive(true);
        rt.RunFrame();
        string[] order = ["first", "plain1", "plain2", "last"];
        Assert.Equal(order.Select(n => $"{n}:Start"), log.Where(l => l.EndsWith(":Start")));
        Assert.Equal(order.Select(n => $"{n}:Update"), log.Where(l => l.EndsWith(":Update")));

        // Re-enabled during an update: joins after the walk, still in its place by order.
        var lastRec = objects[0].GetComponent<Last>()!;
        var firstRec = objects[2].GetComponent<First>()!;
        lastRec.Enabled = false;
        firstRec.Enabled = false;
        var toggler = new SceneObject("toggler").AddComponent<ActionComponent>();
        rt.RunFrame();
        // Switching on, off and on again within one update must still leave a single entry for the
        // component, not two or none.
        toggler.OnUpdate = () => { firstRec.Enabled = true; firstRec.Enabled = false; firstRec.Enabled = true; lastRec.Enabled = true; };
        rt.RunFrame();
        toggler.OnUpdate = null;
        // Only the frame after the change is compared, when the components enabled during the walk
        // have taken their places.
        log.Clear();
        rt.RunFrame();
        Assert.Equal(order.Select(n => $"{n}:LateUpdate"), log.Where(l => l.EndsWith(":LateUpdate")));
    }

    [Fact]
    public void Update_order_survives_heavy_churn_of_removals_re_enables_and_additions()
    {
        var rt = TestRuntime.Create();
        var log = new List<string>();
        // The fixed seed makes each run on the same runtime repeat the same steps, so a failure
        // can be reproduced.
        var rng = new Random(3);
        // Model: live components by (run order, moment they joined the update list).
        var live = new List<(Recorder c, int order, int seq)>();
        var disabled = new List<(Recorder c, int order)>();
        int seq = 0, made = 0;
        void Make()
        {
            var o = new SceneObject("c" + made++);
            int kind = rng.Next(3);
            Recorder c = kind == 0 ? o.AddComponent<First>() : kind == 1 ? o.AddComponent<Recorder>() : o.AddComponent<Last>();
            c.Log = log;
            // The model needs only the ranking, not the real values: 5 stands for Last, whose
            // order is 100, and sorts the same way against -5 and 0.
            live.Add((c, kind == 0 ? -5 : kind == 1 ? 0 : 5, seq++));
        }
        for (int i = 0; i < 150; i++) Make();

        // Batches from a few removals (below any sweep threshold) to most of the list.
        foreach (int removals in new[] { 1, 3, 0, 40, 2, 90, 5, 0, 60 })
        {
            for (int k = 0; k < removals && live.Count > 0; k++)
            {
                int at = rng.Next(live.Count);
                var (c, order, _) = live[at];
                live.RemoveAt(at);
                // About half of the removed components are destroyed for good; the others are kept
                // so that later rounds can enable them again.
                if (rng.Next(2) == 0) Objects.DestroyImmediate(c.SceneObject);
                else { c.Enabled = false; disabled.Add((c, order)); }
            }
            // The limit is worked out anew each time while the list shrinks. With 12 disabled it
            // allows 4, then 3, 3 and 3, so three are enabled, the longest disabled first.
            for (int k = 0; k < disabled.Count / 3; k++)
            {
                var (c, order) = disabled[0];
                disabled.RemoveAt(0);
                c.Enabled = true;
                // A new sequence number is needed because an enabled component joins behind those
                // of equal order and does not get its old place back.
                live.Add((c, order, seq++));
            }
            for (int k = rng.Next(20); k > 0; k--) Make();
            log.Clear();
            rt.RunFrame();
            var expected = live.OrderBy(e => e.order).ThenBy(e => e.seq).Select(e => $"{e.c.SceneObject.Name}:Update");
            Assert.Equal(expected, log.Where(l => l.EndsWith(":Update")));
        }
    }
}
