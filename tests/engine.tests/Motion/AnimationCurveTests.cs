/*
 * Checks AnimationCurve against values that can be worked out by hand: factory curves, tangents,
 * wrapping outside the keys, and editing of the key list. Between two keys the curve is a Hermite
 * cubic shaped by the left key's out-tangent and the right key's in-tangent, and most expected
 * numbers follow from that. Outside the keys the wrap modes decide, with clamping as the default.
 */
using Spherefront.Engine.Motion;

namespace Spherefront.Engine.Tests.Motion;

public class AnimationCurveTests
{
    const float EPS = 1e-5f;

    /// <summary>
    /// Rows are curve kind, time and expected value. The linear curve rises from 0 to 4 over 2
    /// units, so time 0.5 gives 1; easing at 0.25 gives 3·0.0625 - 2·0.015625 = 0.15625.
    /// </summary>
    public static TheoryData<string, float, float> Factories => new()
    {
        { "linear", 1f, 2f },
        { "linear", -1f, 0f },   // clamped before the first key
        { "linear", 3f, 4f },    // clamped after the last key
        { "linear", 0.5f, 1f },
        { "easeInOut", 0.5f, 0.5f },
        { "easeInOut", 0.25f, 0.15625f }, // flat ends: 3s² - 2s³
        { "easeInOut", 0.75f, 0.84375f },
        { "constant", 0.5f, 3f },
        { "constant", 9f, 3f },
    };

    static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 2f, 4f),
        "easeInOut" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        _ => AnimationCurve.Constant(0f, 1f, 3f),
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Factory_curves_evaluate_to_known_values(string kind, float time, float expected) =>
        Assert.Equal(expected, Make(kind).Evaluate(time), EPS);

    [Fact]
    public void Tangents_shape_the_segment_as_a_hermite_cubic()
    {
        // Leaving 0 with slope 2 towards a flat 1: h00·0 + h10·1·2 + h01·1 at s = 0.5 gives 0.25 + 0.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0.75f, curve.Evaluate(0.5f), EPS);
        // The in-tangent of the right key counts too: arriving with slope 2 pulls the middle down.
        var arriving = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f, 2f, 0f));
        Assert.Equal(0.25f, arriving.Evaluate(0.5f), EPS);
    }

    [Fact]
    public void Infinite_tangent_holds_the_left_value_until_the_next_key()
    {
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        // The held value ends exactly at the next key, whose time already belongs to the new
        // value.
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void The_segment_around_the_time_is_found_among_many_keys()
    {
        // Slopes matching the straight lines make every segment linear: a tent from 0 up to 10 and down again.
        var tent = new AnimationCurve(
            Keyframe.Smooth(0f, 0f, 10f), new Keyframe(1f, 10f, 10f, -10f), new Keyframe(2f, 0f, -10f, 0f), new Keyframe(3f, 0f));
        Assert.Equal(2.5f, tent.Evaluate(0.25f), EPS);
        Assert.Equal(10f, tent.Evaluate(1f), EPS);
        Assert.Equal(5f, tent.Evaluate(1.5f), EPS);
        // Lies between the last two keys, which both have the value 0 and flat tangents on this
        // side, so the segment stays at 0.
        Assert.Equal(0f, tent.Evaluate(2.5f), EPS);
    }

    /// <summary>
    /// The curve is y = x on 0 to 1, so the result shows the wrapped time itself. Loop keeps the
    /// fraction, 3.5 to 0.5; PingPong runs back on odd passes, 1.25 to 2 - 1.25 = 0.75, and forward
    /// again at 2.25.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 1f)]
    public void Wrap_modes_answer_past_the_last_key(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), EPS);
    }

    [Fact]
    public void Pre_wrap_applies_before_the_first_key()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PreWrapMode = CurveWrapMode.Loop;
        // Looping a negative time must land inside the range: -0.25 + 1 = 0.75, where a plain
        // remainder would stay negative.
        Assert.Equal(0.75f, curve.Evaluate(-0.25f), EPS);
        Assert.Equal(1f, curve.Evaluate(1.5f), EPS); // post wrap is still clamped
    }

    [Fact]
    public void Keys_stay_sorted_and_length_is_the_last_key_time()
    {
        var curve = new AnimationCurve();
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, curve.Evaluate(3f));
        Assert.Equal(0f, curve.Length);
        curve.AddKey(2f, 4f);
        Assert.Equal(4f, curve.Evaluate(-10f)); // a single key is a constant
        curve.AddKey(0.5f, 1f);
        // A refused key returns -1 and leaves the list as it was, so callers must check the index
        // before using it.
        Assert.Equal(-1, curve.AddKey(2f, 9f)); // the time is taken
        Assert.Equal(new[] { 0.5f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(2f, curve.Length);
        Assert.Equal(0.5f, curve.StartTime);

        // The key at time 2 moves to 0.1 and sorts before 0.5, so its index changes from 1 to 0.
        // An index held from before a move may point to another key.
        Assert.Equal(0, curve.MoveKey(1, new Keyframe(0.1f, 7f)));
        Assert.Equal(new[] { 0.1f, 0.5f }, curve.Keys.Select(k => k.Time));
        // Length is the time of the last key, not the span between keys, which would be 0.4 here.
        Assert.Equal(0.5f, curve.Length);
    }

    [Fact]
    public void Non_finite_keys_are_refused()
    {
        var curve = new AnimationCurve();
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
        Assert.Throws<ArgumentException>(() => curve.AddKey(0f, float.PositiveInfinity));
        // Both calls throw before anything is stored, so a refused key leaves the curve empty.
        Assert.Equal(0, curve.KeyCount);
    }
}
