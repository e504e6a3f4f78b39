/*
 * Covers tween sequences, which place tweens, waits and callbacks on one timeline and drive them
 * as a unit. Append, AppendInterval and AppendCallback extend the end of the timeline, Join starts
 * beside the last appended item, and InsertCallback takes an absolute time. A sequence is built
 * first and starts running on the next frame, after which it refuses changes. The tests check
 * firing order, the effect of destroyed targets, and who owns a nested tween.
 */
using System.Numerics;
using Spherefront.Engine.Motion;

namespace Spherefront.Engine.Tests.Motion;

public class SequenceTests
{
    const float EPS = 1e-4f;

    [Fact]
    public void Appended_joined_and_interval_items_run_at_their_times()
    {
        var rt = TestRuntime.Create();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var log = new List<string>();
        // The timeline is: the move of a from 0 to 0.5 with b scaling from 0 to 0.25, a wait until
        // 1.0, the callback at 1.0, and the second move from 1.0 to 1.5. The joined tween is
        // shorter and so does not change the duration.
        var seq = Tweens.Sequence()
            .Append(a.LocalMoveTo(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .Join(b.ScaleTo(2f, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("b scaled")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("after wait"))
            .Append(a.LocalMoveTo(new Vector3(1f, 2f, 0f), 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(1.5f, seq.Duration, EPS);

        rt.RunFrames(15); // 0.25 s
        Assert.Equal(0.5f, a.LocalPosition.X, EPS);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        Assert.Equal(["b scaled"], log);

        rt.RunFrames(44); // just short of 1 s
        Assert.Equal(new Vector3(1f, 0f, 0f), a.LocalPosition);
        Assert.Equal(["b scaled"], log);
        // This brings the total to 61 frames, just past the callback at 1 s. The 30 that follow
        // make 91, just past the end at 1.5 s.
        rt.RunFrames(2);
        Assert.Equal(["b scaled", "after wait"], log);

        rt.RunFrames(30);
        Assert.Equal(new Vector3(1f, 2f, 0f), a.LocalPosition);
        Assert.Equal(["b scaled", "after wait", "done"], log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void One_long_step_fires_everything_in_timeline_order()
    {
        TestRuntime.Create();
        var log = new List<string>();
        var box = 0f;
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tweens.To(() => box, v => box = v, 1f, 0.2f).OnComplete(() => log.Add("first tween")))
            .AppendCallback(() => log.Add("middle"))
            .AppendInterval(0.3f)
            .Append(Tweens.To(() => box, v => box = v, 2f, 0.2f).OnComplete(() => log.Add("second tween")))
            .InsertCallback(0.1f, () => log.Add("inserted early"))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("sequence"));
        // Complete runs the whole 0.7 s at once, so order cannot come from frames. The inserted
        // callback was added late but sits at 0.1 s, before the first tween ends at 0.2 s. At that
        // shared time, the tween's completion comes before the "middle" callback.
        seq.Complete();
        Assert.Equal(["start", "inserted early", "first tween", "middle", "second tween", "end", "sequence"], log);
        Assert.Equal(2f, box);
    }

    [Fact]
    public void A_nested_tween_reads_its_start_when_the_timeline_reaches_it()
    {
        var rt = TestRuntime.Create();
        var t = new SceneObject("t").Transform;
        var seq = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(t.MoveTo(new Vector3(0f, 0f, 10f), 0.5f).SetEase(Ease.Linear));
        rt.RunFrames(10);
        // Moved during the wait, before the nested tween starts. It must begin from 4 and not 0,
        // so halfway is 4 + (10 - 4) / 2 = 7.
        t.Position = new Vector3(0f, 0f, 4f);
        rt.RunFrames(35); // 0.75 s: half of the move
        Assert.Equal(7f, t.Position.Z, 0.05f);
        rt.RunFrames(20);
        Assert.Equal(10f, t.Position.Z);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_drops_its_tween_and_the_rest_goes_on()
    {
        var rt = TestRuntime.Create();
        var doomed = new SceneObject("doomed").Transform;
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(doomed.MoveTo(Vector3.One, 0.5f).OnComplete(() => log.Add("moved")))
            .AppendCallback(() => log.Add("callback"));
        rt.RunFrames(5);
        Objects.Destroy(doomed.SceneObject);
        rt.RunFrames(40);
        // The destroyed tween never reports completion, but its 0.5 s slot does not block the
        // timeline: after 45 frames the callback has run and the sequence has finished.
        Assert.Equal(["callback"], log);
        Assert.True(seq.IsComplete);
        Assert.DoesNotContain(rt.Captured().Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_sequence_tied_to_a_destroyed_object_is_killed_whole()
    {
        var rt = TestRuntime.Create();
        var owner = new SceneObject("owner");
        var log = new List<string>();
        // The target here belongs to the sequence itself, so destroying the object kills the
        // callback too, unlike a target that belongs only to a nested tween.
        var seq = Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => log.Add("late")).SetTarget(owner);
        Objects.Destroy(owner);
        rt.RunFrames(30);
        Assert.Empty(log);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void A_sequence_cannot_change_once_it_runs_and_a_tween_joins_one_sequence_only()
    {
        var rt = TestRuntime.Create();
        var shared = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        var first = Tweens.Sequence().Append(shared);
        var second = Tweens.Sequence();
        // Wrong arguments (a tween that already has a sequence, or the sequence itself) throw
        // ArgumentException. Changing a sequence that has started throws
        // InvalidOperationException.
        Assert.Throws<ArgumentException>(() => second.Append(shared));
        Assert.Throws<ArgumentException>(() => first.Append(first));
        rt.RunFrame();
        Assert.Throws<InvalidOperationException>(() => first.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => first.AppendCallback(() => { }));
        // The nested tween is driven by the sequence, not by the facility; the empty one ended at once.
        Assert.True(shared.IsNested);
        Assert.True(second.IsComplete);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_waits_its_own_delay()
    {
        var rt = TestRuntime.Create();
        var fired = 0;
        Tweens.Sequence().AppendCallback(() => fired++).SetDelay(0.5f);
        // The callback sits at time 0 of the timeline, so only the delay holds it back: 29 frames
        // are 0.483 s and 31 are 0.517 s.
        rt.RunFrames(29);
        Assert.Equal(0, fired);
        rt.RunFrames(2);
        Assert.Equal(1, fired);
    }
}
