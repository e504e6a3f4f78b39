/*
 * Checks the rules for healing, damage and temporary protection with just SDealDamage and
 * SInvulnerability in the rig's per-frame list. Tests queue events straight onto a target, run
 * frames and read its health and marks. No step here clears the event queues, so a test that hits
 * in several frames has to remove them itself.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;

namespace Spherefront.Game.Tests.Combat;

public sealed class DamageTests
{
    static CombatRig Rig(double frameTime = 1.0 / 60.0)
    {
        var rig = new CombatRig(frameTime);
        rig.Update.Add(new SDealDamage()).Add(new SInvulnerability());
        return rig.Start();
    }

    static EcsEntity Target(CombatRig rig, float current, float max, bool autoDestroy)
    {
        var e = rig.Thing(2, Vector3.Zero);
        // Replaces the health that Thing set up, so that current and max can differ.
        e.Get<CHealth>() = new CHealth { current = current, max = max, autoDestroy = autoDestroy };
        return e;
    }

    [Theory]
    // current, heal, damages, expected health, destroyed
    [InlineData(4f, 10f, new[] { 3f }, 7f, false)]        // healed to the cap first, then damaged
    [InlineData(10f, 0f, new[] { 3f, 4f, 5f }, 0f, true)] // applied in order, stops at 0
    [InlineData(10f, 0f, new[] { 9.5f }, 0.5f, false)]
    [InlineData(0f, 5f, new float[0], 0f, false)]         // the dead are not healed
    [InlineData(0f, 0f, new[] { 0f }, 0f, true)]          // already at 0 (debug kill): the next hit marks it
    public void Healing_comes_before_damage_and_fatal_damage_marks_for_destruction(float current, float heal, float[] damages,
        float expected, bool destroyed)
    {
        // In the first case 4 + 10 is capped at 10, and 10 - 3 leaves 7; damage first would give
        // 1, then 10 after healing. In the second, 10 goes to 7, then 3, and the last 5 stops at
        // 0.
        using var rig = Rig();
        var target = Target(rig, current, 10f, autoDestroy: true);
        if (heal > 0f)
        {
            target.AddEventToQueue(new OnProvideHealth { health = heal });
        }
        foreach (var d in damages)
        {
            target.AddEventToQueue(new OnDealDamage { damage = d });
        }
        rig.Frame();
        Assert.Equal(expected, target.Get<CHealth>().current, 5);
        Assert.Equal(destroyed, target.Has<CDestroy>());
    }

    [Fact]
    public void A_base_at_zero_keeps_taking_hits_without_being_marked()
    {
        using var rig = Rig();
        // The first hit takes 5 - 30 down to 0, where health stops. The next two land on a base
        // already at zero, and autoDestroy being false keeps CDestroy away.
        var baseEntity = Target(rig, 5f, 100f, autoDestroy: false);
        for (int i = 0; i < 3; i++)
        {
            baseEntity.AddEventToQueue(new OnDealDamage { damage = 30f });
            rig.Frame();
            // Removes the spent hit, which would otherwise still be in the queue beside the next
            // one.
            baseEntity.Del<CEventQueue<OnDealDamage>>();
        }
        Assert.Equal(0f, baseEntity.Get<CHealth>().current);
        Assert.False(baseEntity.Has<CDestroy>());
    }

    [Fact]
    public void Protection_ends_in_the_first_frame_after_its_time_has_passed()
    {
        // 1/64 s frames add up exactly: 160 of them are 2.5 s.
        using var rig = Rig(1.0 / 64.0);
        var unit = rig.Thing(1, Vector3.Zero);
        unit.Get<CInvulnerable>().timeLeft = 2.5f;
        // 159 frames take 2.484375 s and leave 1/64 s. The next frame uses up exactly the rest, so
        // reaching zero is already enough to end the protection.
        rig.Frame(159);
        Assert.True(unit.Has<CInvulnerable>());
        rig.Frame();
        Assert.False(unit.Has<CInvulnerable>());
    }

    [Fact]
    public void Protection_does_not_run_while_time_is_stopped()
    {
        using var rig = Rig();
        var unit = rig.Thing(1, Vector3.Zero);
        unit.Get<CInvulnerable>().timeLeft = 0.1f;
        rig.Runtime.Clock.TimeScale = 0f;
        // 30 frames would be 0.5 s at normal speed, five times the protection left, yet the timer
        // must not change at all.
        rig.Frame(30);
        Assert.Equal(0.1f, unit.Get<CInvulnerable>().timeLeft);
    }
}
