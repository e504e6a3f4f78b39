/*
 * Instantiates the battle's unit templates and checks the object trees that come out: which
 * components sit on them, what those point to, how far the low-detail meshes save triangles, and
 * how the soldier's legs move. Each test creates its own runtime before it instantiates anything
 * and disposes it at the end. The mesh tests read geometry straight from the renderers, without
 * drawing a frame; only the leg test runs one, then steps the rig by hand.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Rendering;

namespace Spherefront.Game.Tests.Presentation;

public sealed class BattleModelsTests
{
    [Theory]
    [InlineData(UnitType.Soldier)]
    [InlineData(UnitType.Tank)]
    [InlineData(UnitType.Drone)]
    public void Every_unit_template_carries_its_views_wired_to_its_own_parts(UnitType type)
    {
        using var runtime = GameTestRuntime.Create();
        var unit = Objects.Instantiate(BattleTemplates.Unit(type, 1));
        var visuals = unit.Transform.Find(UnitModels.VISUALS_NAME)!;
        Assert.NotNull(visuals);
        // Compared by reference with the visuals found under this very copy, so a component still
        // pointing into the template or into another copy fails here.
        Assert.Same(visuals, unit.GetComponent<ForwardController>()!.CustomRotation);
        Assert.Same(visuals, unit.GetComponent<SpawnEffects>()!.VisualsRoot);
        Assert.Same(visuals, unit.GetComponent<DeathEffects>()!.VisualsRoot);
        var shooting = unit.GetComponent<ShootingEffects>()!;
        Assert.Same(unit.GetComponent<SphereCollider>(), shooting.BulletCollider);
        Assert.True(shooting.GunMarker!.IsChildOf(visuals), "the muzzle moves with the body");
        Assert.NotNull(unit.GetComponent<PlayerDamageIndication>());
        // Comparing two booleans checks both directions: the soldier must have the component, and
        // the other two types must not.
        Assert.Equal(type == UnitType.Soldier, unit.GetComponent<SoldierEffects>() != null);
        Assert.Equal(type == UnitType.Tank, unit.GetComponent<TurretAim>() != null);
        Assert.Equal(type == UnitType.Drone ? 4 : 0, unit.GetComponentsInChildren<AlwaysRotate>().Length);
    }

    [Theory]
    [InlineData(UnitType.Soldier, 1)]
    [InlineData(UnitType.Tank, 2)]
    [InlineData(UnitType.Drone, 1)]
    public void The_cheaper_looks_keep_each_parts_colours_and_size_at_well_under_its_triangles(UnitType type, int team)
    {
        using var runtime = GameTestRuntime.Create();
        var unit = Objects.Instantiate(BattleTemplates.Unit(type, team));
        var shooting = unit.GetComponent<ShootingEffects>()!;
        var death = unit.GetComponent<DeathEffects>()!;
        // Distinct keeps one entry per mesh, so a mesh drawn by several renderers is weighed once
        // in the sums below.
        var parts = new[] { unit, shooting.ShootingSmokeTemplate!, shooting.OnHitEffectTemplate!, death.OnDeathEffectTemplate! }
            .SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(true)).Select(r => r.Mesh!).Distinct().ToList();
        int full = 0, cheap = 0;
        // Only meshes the unit itself draws enter the sums; those of the smoke, hit and death
        // templates are held to the per-mesh limits further down.
        foreach (var mesh in parts.Where(m => unit.GetComponentsInChildren<MeshRenderer>().Any(r => r.Mesh == m)))
        {
            full += mesh.Indices.Length / 3;
            // A mesh without a cheaper look counts in full on both sides, so the others must save
            // more: with 200 such triangles out of 1000, the remaining 800 must shrink to 400 to
            // meet the limit of 600.
            cheap += (mesh.LowDetail ?? mesh).Indices.Length / 3;
        }
        Assert.True(cheap <= full * 0.6f, $"the unit's cheap look has {cheap} triangles against {full}");
        foreach (var mesh in parts.Where(m => m.LowDetail != null))
        {
            var low = mesh.LowDetail!;
            Assert.True(low.Indices.Length <= mesh.Indices.Length * 0.65f, $"{low.Name}: {low.Indices.Length / 3} of {mesh.Indices.Length / 3} triangles");
            // Together with the next check this keeps the size in a band: a full radius of 2
            // allows a cheap one from 1.5 to 2.1.
            Assert.True(low.BoundingRadius <= mesh.BoundingRadius * 1.05f, $"{low.Name} reaches {low.BoundingRadius} beyond its full look ({mesh.BoundingRadius})");
            Assert.True(low.BoundingRadius >= mesh.BoundingRadius * 0.75f, $"{low.Name} shrinks");
            var colours = mesh.Colors.ToHashSet();
            // Colours must match exactly, so a cheap look that blends two of the part's colours
            // fails.
            Assert.All(low.Colors, c => Assert.Contains(c, colours));
        }
        // The loop above passes over meshes without a cheaper look, so this makes sure the puff
        // was collected and does have one.
        Assert.Contains(parts, m => m.Name == "Puff" && m.LowDetail != null);
    }

    [Fact]
    public void Copies_share_one_mesh_per_part_and_team_so_they_draw_together()
    {
        using var runtime = GameTestRuntime.Create();
        Mesh[] Meshes(SceneObject o) => o.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToArray();
        var blue = Meshes(Objects.Instantiate(BattleTemplates.Unit(UnitType.Tank, 1)));
        var blueAgain = Meshes(Objects.Instantiate(BattleTemplates.Unit(UnitType.Tank, 1)));
        var red = Meshes(Objects.Instantiate(BattleTemplates.Unit(UnitType.Tank, 2)));
        Assert.Equal(blue, blueAgain);
        // Only the first mesh has to differ between the teams; the test leaves open whether other
        // parts are shared.
        Assert.NotEqual(blue[0], red[0]);
    }

    [Fact]
    public void The_soldiers_legs_swing_with_its_running_speed_and_close_when_it_stands()
    {
        using var runtime = GameTestRuntime.Create();
        var unit = Objects.Instantiate(BattleTemplates.Unit(UnitType.Soldier, 2));
        var rig = unit.GetComponentInChildren<SoldierRig>()!;
        var animator = unit.GetComponentInChildren<Animator>()!;
        Assert.True(rig.Transform.IsChildOf(animator.Transform), "the animator drives the rig");
        runtime.RunFrame();

        animator.SetFloat("RunningSpeed", 0.8f);
        // The phase is read again before each step, so each comparison sees the effect of a single
        // 0.1 second step.
        float phase = rig.LegPhase;
        rig.Animate(animator, 0.1f);
        Assert.True(rig.LegPhase > phase);
        Assert.True(ForwardController.AngleBetween(rig.LeftLeg!.LocalRotation, rig.RightLeg!.LocalRotation) > 10f);

        animator.SetFloat("RunningSpeed", -0.8f);
        phase = rig.LegPhase;
        rig.Animate(animator, 0.1f);
        Assert.True(rig.LegPhase < phase, "pushed back, it steps backwards");

        animator.SetFloat("RunningSpeed", 0f);
        rig.Animate(animator, 0.1f);
        // Compared to two decimals after one step at zero speed: the leg has to be back at rest at
        // once, not ease there over several steps.
        Assert.Equal(0f, ForwardController.AngleBetween(rig.LeftLeg.LocalRotation, Quaternion.Identity), 2);
    }
}
