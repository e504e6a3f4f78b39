/*
 * Checks the order of Start and Update calls against a simple model. A CsCheck script adds,
 * disables, destroys and re-enables recorder components, while the lists live and off mirror what
 * the engine should hold. Before a frame runs, RunAndCheck works out the expected calls from live,
 * then compares them with the shared log. Changes go through Apply, either at once between frames
 * or queued and run by the Driver in that frame's late update.
 */
using CsCheck;

namespace Spherefront.Engine.Tests;

public class UpdateOrderTests
{
    [RunOrder(-5)]
    sealed class Early : Recorder { }

    [RunOrder(5)]
    sealed class Late : Recorder { }

    /// <summary>Runs its script after every other late update, so what it changes shows in the next frame.</summary>
    [RunOrder(int.MaxValue)]
    sealed class Driver : ViewComponent
    {
        public Action? Script;

        protected override void LateUpdate()
        {
            var script = Script;
            // Cleared before the call, so one frame's changes are applied once and not again in
            // the next late update.
            Script = null;
            script?.Invoke();
        }
    }

    /// <summary>
    /// What the test expects of one component. Stamp grows with each enable, and Started stays
    /// false until a frame has run with the component live, so one disabled before its first frame
    /// still owes a Start.
    /// </summary>
    sealed class Model(Recorder component, int order)
    {
        public readonly Recorder Component = component;
        public readonly int Order = order;
        public long Stamp;
        public bool Started;
    }

    // A generated script of additions, removals, re-enables and off-and-on switches, some made outside the frame and
    // some from inside a walk: every frame starts and updates the live components by run order, then by the moment
    // they were last enabled.
    [Fact]
    public void Components_run_by_order_then_by_when_they_were_last_enabled()
    {
        var step = Gen.Select(Gen.Int[0, 7], Gen.Int[0, 1 << 20]);
        Gen.Select(Gen.Int[0, 30], step.Array[1, 120]).Sample((initial, script) =>
        {
            var rt = TestRuntime.Create();
            var log = new List<string>();
            var driver = new SceneObject("driver").AddComponent<Driver>();
            var live = new List<Model>();
            var off = new List<Model>();
            long stamps = 0;
            int made = 0;
            var queued = new List<(int Op, int Pick)>();
            bool insideWalk = false;

            for (int i = 0; i < initial; i++) Apply(0, i);
            foreach (var (op, pick) in script)
            {
                // Op 6 only flips where later changes are made, op 5 runs a frame, 0 to 4 are
                // changes, and 7 matches no case in Apply.
                if (op == 6) { insideWalk = !insideWalk; continue; }
                if (op != 5)
                {
                    if (insideWalk) queued.Add((op, pick));
                    else Apply(op, pick);
                    continue;
                }
                RunAndCheck();
            }
            // The first run carries out changes still queued, in its late update; the second
            // checks their effect.
            RunAndCheck();
            RunAndCheck();

            void RunAndCheck()
            {
                // Taken before the frame, because changes made in its late update must not affect
                // this frame's calls.
                var ordered = live.OrderBy(m => m.Order).ThenBy(m => m.Stamp).ToList();
                var starts = ordered.Where(m => !m.Started).Select(m => $"{m.Component.SceneObject.Name}:Start").ToList();
                var updates = ordered.Select(m => $"{m.Component.SceneObject.Name}:Update").ToList();
                // The lambda runs during the frame, after queued is emptied, so it needs its own
                // array.
                var changes = queued.ToArray();
                queued.Clear();
                driver.Script = () => { foreach (var (op, pick) in changes) Apply(op, pick); };
                foreach (var m in ordered) m.Started = true;
                log.Clear();
                rt.RunFrame();
                Assert.Equal(starts, log.Where(l => l.EndsWith(":Start")));
                // The colon matters: a name ending in ":LateUpdate" does not match ":Update".
                Assert.Equal(updates, log.Where(l => l.EndsWith(":Update")));
            }

            void Apply(int op, int pick)
            {
                // The guards are tested when a change is applied, not when it is queued, so a
                // change with nothing to act on does nothing.
                switch (op)
                {
                    case 0 when made < 200:
                        var o = new SceneObject("c" + made++);
                        int kind = pick % 3;
                        Recorder c = kind == 0 ? o.AddComponent<Early>() : kind == 1 ? o.AddComponent<Recorder>() : o.AddComponent<Late>();
                        c.Log = log;
                        // Only relative order counts: -1, 0 and 1 sort like the run orders -5,
                        // none and 5.
                        live.Add(new Model(c, kind - 1) { Stamp = ++stamps });
                        break;
                    case 1 when live.Count > 0:
                        var disabled = Take(live, pick);
                        disabled.Component.Enabled = false;
                        off.Add(disabled);
                        break;
                    case 2 when live.Count > 0:
                        Objects.DestroyImmediate(Take(live, pick).Component.SceneObject);
                        break;
                    case 3 when off.Count > 0:
                        var back = Take(off, pick);
                        back.Component.Enabled = true;
                        back.Stamp = ++stamps;
                        live.Add(back);
                        break;
                    case 4 when live.Count > 0:
                        var switched = live[pick % live.Count];
                        switched.Component.Enabled = false;
                        switched.Component.Enabled = true;
                        // A new stamp moves it behind its equals: with c0 at 1 and c1 at 2 in the
                        // same order, switching c0 gives it 3, so c1 now runs first.
                        switched.Stamp = ++stamps;
                        break;
                }
            }
        });
    }

    /// <summary>
    /// Needs a non-empty list, since the remainder by a zero count throws; the callers' guards see
    /// to that. A pick of 7 from 3 entries takes index 1.
    /// </summary>
    static Model Take(List<Model> list, int pick)
    {
        int at = pick % list.Count;
        var m = list[at];
        list.RemoveAt(at);
        return m;
    }
}
