/*
 * Checks how an Animator stores named parameters, triggers and layer weights, and how it hands
 * frame time to its drivers. Tests first create a runtime, because scene objects are built without
 * being given one. Two small drivers record what the animator sends them: SwingDriver is a
 * component placed on child objects, while PlainDriver is an ordinary object registered through
 * AddDriver. The frame test sets parameters, runs whole frames and then reads the drivers'
 * counters.
 */
using Spherefront.Engine.Motion;

namespace Spherefront.Engine.Tests.Motion;

public class AnimatorTests
{
    /// <summary>Swings by the speed parameter, like a leg.</summary>
    sealed class SwingDriver : ViewComponent, IAnimatorDriver
    {
        public float Swing;
        public int Calls;
        public int Jumps;

        /// <summary>
        /// Integrates the "Speed" parameter over time, so Swing depends on both the parameter and
        /// the delta the animator passes in. ConsumeTrigger clears the trigger as it reads it, so
        /// one SetTrigger adds at most one to Jumps however many frames follow.
        /// </summary>
        public void Animate(Animator animator, float deltaTime)
        {
            Calls++;
            Swing += animator.GetFloat("Speed") * deltaTime;
            if (animator.ConsumeTrigger("Jump")) Jumps++;
        }
    }

    sealed class PlainDriver : IAnimatorDriver
    {
        public readonly List<float> Deltas = new();
        /// <summary>
        /// Keeps the raw deltas without touching parameters or triggers, so it cannot use up the
        /// "Jump" trigger before a SwingDriver sees it.
        /// </summary>
        public void Animate(Animator animator, float deltaTime) => Deltas.Add(deltaTime);
    }

    [Fact]
    public void Parameters_read_back_by_name_and_by_id()
    {
        TestRuntime.Create();
        var animator = new SceneObject("body").AddComponent<Animator>();
        int speedId = Animator.StringToHash("Speed");
        Assert.Equal(speedId, Animator.StringToHash("Speed"));
        Assert.NotEqual(speedId, Animator.StringToHash("Jump"));

        animator.SetFloat("Speed", 2.5f);
        animator.SetBool("Grounded", true);
        animator.SetInteger("Ammo", 3);
        // Written by name and read by id, then the other way round below, which shows that both
        // forms reach the same slot.
        Assert.Equal(2.5f, animator.GetFloat(speedId));
        animator.SetFloat(speedId, -1f);
        Assert.Equal(-1f, animator.GetFloat("Speed"));
        Assert.True(animator.GetBool("Grounded"));
        Assert.Equal(3, animator.GetInteger("Ammo"));
        Assert.Equal(AnimatorParameterType.Bool, animator.GetParameterType("Grounded"));

        // Reading a name that was never set gives the type's default and does not create the
        // parameter, as HasParameter confirms.
        Assert.Equal(0f, animator.GetFloat("Unknown"));
        Assert.False(animator.GetBool("Unknown"));
        Assert.False(animator.HasParameter("Unknown"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_ignored_and_logged()
    {
        var rt = TestRuntime.Create();
        var animator = new SceneObject("body").AddComponent<Animator>();
        animator.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        // Setting through the wrong type leaves the float at 1 and only logs a warning, whereas
        // declaring the name again with another type throws.
        animator.SetBool("Speed", true);
        animator.SetTrigger("Speed");
        Assert.Equal(1f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Speed"));
        Assert.True(rt.Captured().Contains(LogLevel.Warning, "\"Speed\" is a Float"));
        Assert.Throws<ArgumentException>(() => animator.AddParameter("Speed", AnimatorParameterType.Bool));
    }

    [Fact]
    public void Triggers_stay_set_until_consumed_or_reset()
    {
        TestRuntime.Create();
        var animator = new SceneObject("body").AddComponent<Animator>();
        animator.SetTrigger("Jump");
        // Triggers are flags, not counters: two sets are used up by a single consume, so the
        // second consume returns false.
        animator.SetTrigger("Jump");
        Assert.True(animator.IsTriggerSet("Jump"));
        Assert.True(animator.ConsumeTrigger("Jump"));
        Assert.False(animator.ConsumeTrigger("Jump"));
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        Assert.False(animator.IsTriggerSet("Jump"));
    }

    [Theory]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(2, 1.5f, 1f)]
    [InlineData(0, -0.2f, 0f)]
    public void Layer_weights_are_kept_between_0_and_1(int layer, float weight, float expected)
    {
        TestRuntime.Create();
        var animator = new SceneObject("body").AddComponent<Animator>();
        Assert.Equal(1f, animator.GetLayerWeight(0));
        // Layer 0 starts at weight 1 and other layers at 0, so the layer 0 case probes layer 3
        // instead of itself.
        Assert.Equal(0f, animator.GetLayerWeight(layer == 0 ? 3 : layer));
        animator.SetLayerWeight(layer, weight);
        Assert.Equal(expected, animator.GetLayerWeight(layer));
        // Setting a weight makes the layer exist, so the count must exceed the index just written.
        // A weight out of range is clamped, but a negative index throws.
        Assert.True(animator.LayerCount > layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetLayerWeight(-1, 1f));
    }

    [Fact]
    public void Drivers_below_the_animator_animate_from_its_parameters_each_frame()
    {
        var rt = TestRuntime.Create();
        var unit = new SceneObject("body");
        var animator = unit.AddComponent<Animator>();
        var legs = new SceneObject("legs", unit.Transform).AddComponent<SwingDriver>();
        var disabled = new SceneObject("arm", unit.Transform).AddComponent<SwingDriver>();
        // Two separate ways to silence a driver are covered: disabling the component here, and
        // deactivating its scene object below.
        disabled.Enabled = false;
        var hidden = new SceneObject("hidden", unit.Transform);
        var hiddenDriver = hidden.AddComponent<SwingDriver>();
        hidden.SetActive(false);
        var plain = new PlainDriver();
        animator.AddDriver(plain);
        animator.Speed = 2f;

        animator.SetFloat("Speed", 3f);
        animator.SetTrigger("Jump");
        rt.RunFrames(30);

        Assert.Equal(30, legs.Calls);
        // Parameter 3 times animator speed 2 over 30 frames of 1/60 s gives 3 × 2 × 0.5 = 3. The
        // animator's own speed is already in the delta, so a driver must not multiply by it again.
        Assert.Equal(3f * 2f * 0.5f, legs.Swing, 1e-3f);
        Assert.Equal(1, legs.Jumps);
        Assert.Equal(0, disabled.Calls);
        Assert.Equal(0, hiddenDriver.Calls);
        Assert.Equal(30, plain.Deltas.Count);
        Assert.All(plain.Deltas, d => Assert.Equal(2f / 60f, d, 1e-6f));

        animator.Enabled = false;
        rt.RunFrames(5);
        Assert.Equal(30, legs.Calls);
    }

    [Fact]
    public void A_copy_has_its_own_parameters()
    {
        TestRuntime.Create();
        var template = SceneObject.CreateTemplate("walker");
        var original = template.AddComponent<Animator>();
        // The values are set on the template before copying and changed on the copy afterwards, so
        // parameter or layer storage shared between the two would show up in the original.
        original.SetFloat("Speed", 1f);
        original.SetLayerWeight(1, 0.5f);
        var copy = Objects.Instantiate(template).GetComponent<Animator>()!;
        copy.SetFloat("Speed", 4f);
        copy.SetLayerWeight(1, 1f);
        Assert.Equal(1f, original.GetFloat("Speed"));
        Assert.Equal(0.5f, original.GetLayerWeight(1));
        Assert.Equal(4f, copy.GetFloat("Speed"));
    }
}
