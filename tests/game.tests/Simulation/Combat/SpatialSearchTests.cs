/*
 * Compares the two ways SShooting can look for targets and checks that they pick the same ones.
 * Skirmish plays one seeded battle with either search and logs each decision through TargetChosen;
 * the theory plays it twice per seed and compares the logs line by line. Because each choice
 * affects later damage, deaths and movement, one difference would spread through the rest of the
 * log. A second theory places a lone pair at and beyond the edge of the grid.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Game.Tests.Combat;

/// <summary>The grid-backed target search must make every choice the linear search makes.</summary>
public sealed class SpatialSearchTests
{
    /// <summary>A crowded skirmish on the globe: walkers, drones, buildings and rocks, moving and dying.</summary>
    static List<string> Skirmish(int seed, bool spatialIndex)
    {
        using var rig = new CombatRig();
        // Placement draws from this generator, and the rig's constructor reseeds GameRandom, so
        // two runs with one seed start alike. Adding or reordering a draw changes the whole
        // battle.
        var random = new Random(seed);
        rig.Globe();
        var bases = new[] { Fixture(rig, 1, new Vector3(0f, -5f, 0f), 1000f), Fixture(rig, 2, new Vector3(0f, 5f, 0f), 1000f) };
        for (int i = 0; i < 12; i++)
        {
            var at = GlobePoint(random, -40f, 40f, 5f);
            var rock = rig.Box(i % 2 == 0 ? BattleLayers.OBSTACLE_NAME : BattleLayers.BUILDING_NAME, at, new Vector3(0.4f));
            Assert.NotNull(rock);
        }
        for (int i = 0; i < 10; i++)
        {
            int team = 1 + i % 2;
            // Team 1 builds between latitudes -60 and -5, team 2 between 5 and 60, each on the
            // side of its own base.
            Fixture(rig, team, GlobePoint(random, team == 1 ? -60f : 5f, team == 1 ? -5f : 60f, 5f), 60f);
        }
        for (int i = 0; i < 160; i++)
        {
            int team = 1 + i % 2;
            bool flying = i % 5 == 0;
            // On the globe of radius 5, walkers start at 5.2, just clear of the ground with their
            // radius of 0.15, and drones at 6.1.
            var at = GlobePoint(random, team == 1 ? -35f : 0f, team == 1 ? 0f : 35f, flying ? 6.1f : 5.2f);
            var unit = rig.Thing(team, at, radius: 0.15f, health: 12f, body: true, name: $"U{i}");
            CombatRig.Body(unit).Drag = 0.5f;
            // The index picks the other side's base: team 1 gets bases[1] and team 2 gets
            // bases[0].
            unit.Get<CMovesTowardsEnemy>() = new CMovesTowardsEnemy { eTarget = bases[2 - team], force = 4f, maxSpeed = 1f };
            if (flying)
            {
                unit.Get<CFlying>();
            }
            else
            {
                unit.Get<CGravity>().force = 9f;
            }
            // Ranges of 1, 1.5 and 2 and intervals from 0.3 to 0.6 mix the units, so they do not
            // all choose in step.
            unit.Get<CShooter>() = CombatRig.Gun(range: 1f + (i % 3) * 0.5f, damage: 2f, interval: 0.3f + (i % 4) * 0.1f, stops: !flying);
            if (i % 7 == 0)
            {
                unit.Get<CInvulnerable>().timeLeft = 0.5f + (i % 3);
            }
        }
        var shooting = new SShooting { UseSpatialIndex = spatialIndex };
        var log = new List<string>();
        // The frame number is part of each line, so the same choice made in another frame counts
        // as a difference.
        shooting.TargetChosen = (s, t) => log.Add($"{rig.Runtime.Clock.FrameCount}:{s}->{t}");
        rig.Update.OneFrame<CEventQueue<OnDealDamage>>();
        rig.Update.Add(shooting).Add(new SDealDamage()).Add(new SInvulnerability()).Add(new SDead()).Add(new SDestroyEntities());
        rig.Fixed.Add(new SGravity()).Add(new SMoveUnits()).Add(new SFlying());
        rig.Start().Frame(240);
        return log;
    }

    static EcsEntity Fixture(CombatRig rig, int team, Vector3 at, float health)
    {
        var box = rig.Box(BattleLayers.BUILDING_NAME, at, new Vector3(0.5f));
        var entity = rig.World.NewEntity();
        entity.Get<CTeamId>().teamId = team;
        entity.Get<CHealth>().Init(health, true);
        entity.Get<CShooter>() = CombatRig.Gun(range: 2.5f, damage: 3f, interval: 0.5f);
        // The link leads from the box's scene object to the entity; Thing does the same for units.
        box.SceneObject.GetEcsEntityLink(true)!.entity = entity;
        return entity;
    }

    static Vector3 GlobePoint(Random random, float minLatitude, float maxLatitude, float radius)
    {
        // Latitude is drawn evenly between the limits and turned into radians. Latitude 90 gives
        // the point (0, radius, 0), latitude 0 a point on the equator.
        float lat = (minLatitude + (maxLatitude - minLatitude) * random.NextSingle()) * MathF.PI / 180f;
        float lon = random.NextSingle() * MathF.Tau;
        return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon)) * radius;
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    public void Grid_and_linear_search_choose_alike_in_a_moving_battle(int seed)
    {
        var linear = Skirmish(seed, spatialIndex: false);
        var grid = Skirmish(seed, spatialIndex: true);
        // The battle must actually fight, or the comparison proves nothing.
        Assert.True(linear.Count(l => !l.EndsWith("Entity(null)")) > 500, $"{linear.Count} decisions");
        // Decisions that found nobody must occur as well, so that both outcomes are compared.
        Assert.True(linear.Count(l => l.EndsWith("Entity(null)")) > 100);
        // Equal lengths come first, since the loop below indexes both logs. The loop then names
        // the first decision that differs.
        Assert.Equal(linear.Count, grid.Count);
        for (int i = 0; i < linear.Count; i++)
        {
            Assert.True(linear[i] == grid[i], $"decision {i}: linear {linear[i]}, grid {grid[i]}");
        }
    }

    [Theory]
    // both far outside the grid; the shooter inside near its edge and the target beyond it; the other way round
    [InlineData(30f, 32f)]
    [InlineData(7f, 8.2f)]
    [InlineData(8.2f, 7f)]
    public void Targets_beyond_the_grid_are_still_found(float shooterX, float targetX)
    {
        using var rig = new CombatRig();
        var shooting = new SShooting();
        var chosen = new List<EcsEntity>();
        shooting.TargetChosen = (_, t) => chosen.Add(t);
        rig.Update.Add(shooting);
        // In the first case the centres are 2 apart, more than the range of 1.5. Only the target's
        // radius of 0.5 brings its surface within reach, so the search has to count the collider's
        // size.
        var shooter = rig.Thing(1, new Vector3(shooterX, 0f, 0f), 0.5f);
        shooter.Get<CShooter>() = CombatRig.Gun(range: 1.5f);
        var target = rig.Thing(2, new Vector3(targetX, 0f, 0f), 0.5f);
        rig.Start().Frame();
        Assert.Equal(target, Assert.Single(chosen));
    }
}
