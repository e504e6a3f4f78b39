using Spherefront.Engine.Motion;

namespace Spherefront.Engine.Tests.Motion;

public class AnimatorTests
{
    /// <summary>Swings by the running speed, like a leg would.</summary>
    sealed class SwingDriver : ViewComponent, IAnimatorDriver
    {
        public float Swing;
        public int Calls;
        public int Attacks;

        public void Animate(Animator animator, float deltaTime)
        {
            Calls++;
            Swing += animator.GetFloat("RunningSpeed") * deltaTime;
            if (animator.ConsumeTrigger("IsAttacking")) Attacks++;
        }
    }

    sealed class PlainDriver : IAnimatorDriver
    {
        public readonly List<float> Deltas = new();
        public void Animate(Animator animator, float deltaTime) => Deltas.Add(deltaTime);
    }

    [Fact]
    public void Parameters_read_back_by_name_and_by_id()
    {
        TestRuntime.Create();
        var animator = new SceneObject("unit").AddComponent<Animator>();
        int speedId = Animator.StringToHash("RunningSpeed");
        Assert.Equal(speedId, Animator.StringToHash("RunningSpeed"));
        Assert.NotEqual(speedId, Animator.StringToHash("IsAttacking"));

        animator.SetFloat("RunningSpeed", 2.5f);
        animator.SetBool("IsDead", true);
        animator.SetInteger("Ammo", 3);
        Assert.Equal(2.5f, animator.GetFloat(speedId));
        animator.SetFloat(speedId, -1f);
        Assert.Equal(-1f, animator.GetFloat("RunningSpeed"));
        Assert.True(animator.GetBool("IsDead"));
        Assert.Equal(3, animator.GetInteger("Ammo"));
        Assert.Equal(AnimatorParameterType.Bool, animator.GetParameterType("IsDead"));

        Assert.Equal(0f, animator.GetFloat("Unknown"));
        Assert.False(animator.GetBool("Unknown"));
        Assert.False(animator.HasParameter("Unknown"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_ignored_and_logged()
    {
        var rt = TestRuntime.Create();
        var animator = new SceneObject("unit").AddComponent<Animator>();
        animator.AddParameter("RunningSpeed", AnimatorParameterType.Float, 1f);
        animator.SetBool("RunningSpeed", true);
        animator.SetTrigger("RunningSpeed");
        Assert.Equal(1f, animator.GetFloat("RunningSpeed"));
        Assert.False(animator.GetBool("RunningSpeed"));
        Assert.True(rt.Captured().Contains(LogLevel.Warning, "\"RunningSpeed\" is a Float"));
        Assert.Throws<ArgumentException>(() => animator.AddParameter("RunningSpeed", AnimatorParameterType.Bool));
    }

    [Fact]
    public void Triggers_stay_set_until_consumed_or_reset()
    {
        TestRuntime.Create();
        var animator = new SceneObject("unit").AddComponent<Animator>();
        animator.SetTrigger("IsAttacking");
        animator.SetTrigger("IsAttacking");
        Assert.True(animator.IsTriggerSet("IsAttacking"));
        Assert.True(animator.ConsumeTrigger("IsAttacking"));
        Assert.False(animator.ConsumeTrigger("IsAttacking"));
        animator.SetTrigger("IsAttacking");
        animator.ResetTrigger("IsAttacking");
        Assert.False(animator.IsTriggerSet("IsAttacking"));
    }

    [Theory]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(2, 1.5f, 1f)]
    [InlineData(0, -0.2f, 0f)]
    public void Layer_weights_are_kept_between_0_and_1(int layer, float weight, float expected)
    {
        TestRuntime.Create();
        var animator = new SceneObject("unit").AddComponent<Animator>();
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(0f, animator.GetLayerWeight(layer == 0 ? 3 : layer));
        animator.SetLayerWeight(layer, weight);
        Assert.Equal(expected, animator.GetLayerWeight(layer));
        Assert.True(animator.LayerCount > layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetLayerWeight(-1, 1f));
    }

    [Fact]
    public void Drivers_below_the_animator_animate_from_its_parameters_each_frame()
    {
        var rt = TestRuntime.Create();
        var unit = new SceneObject("unit");
        var animator = unit.AddComponent<Animator>();
        var legs = new SceneObject("legs", unit.Transform).AddComponent<SwingDriver>();
        var disabled = new SceneObject("arm", unit.Transform).AddComponent<SwingDriver>();
        disabled.Enabled = false;
        var hidden = new SceneObject("hidden", unit.Transform);
        var hiddenDriver = hidden.AddComponent<SwingDriver>();
        hidden.SetActive(false);
        var plain = new PlainDriver();
        animator.AddDriver(plain);
        animator.Speed = 2f;

        animator.SetFloat("RunningSpeed", 3f);
        animator.SetTrigger("IsAttacking");
        rt.RunFrames(30);

        Assert.Equal(30, legs.Calls);
        Assert.Equal(3f * 2f * 0.5f, legs.Swing, 1e-3f);
        Assert.Equal(1, legs.Attacks);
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
        var template = SceneObject.CreateTemplate("soldier");
        var original = template.AddComponent<Animator>();
        original.SetFloat("RunningSpeed", 1f);
        original.SetLayerWeight(1, 0.5f);
        var copy = Objects.Instantiate(template).GetComponent<Animator>()!;
        copy.SetFloat("RunningSpeed", 4f);
        copy.SetLayerWeight(1, 1f);
        Assert.Equal(1f, original.GetFloat("RunningSpeed"));
        Assert.Equal(0.5f, original.GetLayerWeight(1));
        Assert.Equal(4f, copy.GetFloat("RunningSpeed"));
    }
}
