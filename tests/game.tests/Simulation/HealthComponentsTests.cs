/*
 * Checks the arithmetic of the health, protection and floating-number components on plain values,
 * with no world or runtime. The cases sit on the edges: thresholds, clamping at both ends, and the
 * difference between starting a batch and adding to one.
 */
using Game;

namespace Spherefront.Game.Tests.Simulation;

public class HealthComponentsTests
{
    [Theory]
    [InlineData(0.000001f, false)]
    [InlineData(0.0000011f, true)]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    [InlineData(1f, true)]
    public void HasPositiveHealth_uses_a_strict_threshold(float current, bool expected)
    {
        // The limit is 0.000001 and must be exceeded: a value equal to it counts as no health,
        // while 0.0000011 passes.
        var health = new CHealth { current = current, max = 10f };
        Assert.Equal(expected, health.HasPositiveHealth());
    }

    [Theory]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(20f, 10f, 1f)]
    [InlineData(-3f, 10f, 0f)]
    [InlineData(5f, 0.001f, 0f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(0.0005f, 0.0011f, 0.45454544f)]
    public void Percentage_is_clamped_and_zero_for_a_tiny_max(float current, float max, float expected)
    {
        // A max of 0.001 or less gives 0 and avoids dividing by almost nothing, while 0.0011 is
        // enough to divide: 0.0005 / 0.0011 = 0.4545.
        var health = new CHealth { current = current, max = max };
        Assert.Equal(expected, health.percentage, 5);
    }

    [Fact]
    public void Damage_and_heal_stay_within_zero_and_max()
    {
        var health = new CHealth();
        health.Init(100f, true);
        Assert.Equal((100f, 100f, true), (health.current, health.max, health.autoDestroy));

        health.DealDamage(30f);
        Assert.Equal(70f, health.current);
        health.DealDamage(500f);
        Assert.Equal(0f, health.current);
        // Healing starts from the clamped 0, not from 70 − 500, so the 430 points of excess damage
        // leave no debt.
        health.Heal(40f);
        Assert.Equal(40f, health.current);
        health.Heal(500f);
        Assert.Equal(100f, health.current);
    }

    [Theory]
    [InlineData(2.5f, 1f, 2.5f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0f, 2.5f, 2.5f)]
    public void Protection_is_extended_never_added_up(float left, float added, float expected)
    {
        var invulnerable = new CInvulnerable { timeLeft = left };
        // The longer of the two times wins: 0.5 left plus 1 added gives 1, not 1.5, and a shorter
        // addition changes nothing.
        invulnerable.AddTime(added);
        Assert.Equal(expected, invulnerable.timeLeft);
    }

    [Fact]
    public void Damage_numbers_start_a_batch_only_on_the_first_positive_hit()
    {
        var numbers = new CDamageNumbersUi();
        numbers.Reset(0.7f);
        numbers.OnDamage(0);
        Assert.Equal(0f, numbers.batchTimerLeft);

        numbers.OnDamage(12);
        Assert.Equal((0.7f, 12), (numbers.batchTimerLeft, numbers.damageValue));

        // Lowering the timer by hand stands for time passing. The next hit adds to the sum, 12 + 5
        // = 17, but leaves the timer at 0.2, so steady damage cannot postpone the end of a batch.
        numbers.batchTimerLeft = 0.2f;
        numbers.OnDamage(5);
        Assert.Equal((0.2f, 17), (numbers.batchTimerLeft, numbers.damageValue));

        numbers.Reset(1f);
        Assert.Equal((1f, 0f, 0), (numbers.batchTimerInterval, numbers.batchTimerLeft, numbers.damageValue));
    }

    [Fact]
    public void Heal_numbers_follow_the_same_batch_rule()
    {
        var numbers = new CHealNumbersUi();
        numbers.Reset(0.5f);
        numbers.OnHeal(0);
        Assert.Equal(0f, numbers.batchTimerLeft);
        numbers.OnHeal(3);
        numbers.OnHeal(4);
        Assert.Equal((0.5f, 7), (numbers.batchTimerLeft, numbers.healValue));
    }
}
