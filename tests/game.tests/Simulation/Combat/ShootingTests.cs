/*
 * Checks how SShooting picks, keeps and drops targets, when it fires, and what distance it
 * measures. Each test builds a Range, places shooters and targets, starts the rig and runs frames.
 * SShooting reports its choices through TargetChosen into Decisions, and CopyHits gathers the
 * damage events into Hits, so the tests compare those lists with the CAiming and CShooter state on
 * the entities.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Game.Tests.Combat;

/// <summary>Shooters and targets on a flat stretch (no globe): only the geometry of the test matters.</summary>
public sealed class ShootingTests
{
    sealed class Range : IDisposable
    {
        public readonly CombatRig Rig = new();
        public readonly SShooting Shooting = new();
        public readonly List<(EcsEntity shooter, EcsEntity target)> Decisions = new();

        public Range(bool spatialIndex = true)
        {
            Shooting.UseSpatialIndex = spatialIndex;
            // Also called when a search finds nothing, with EcsEntity.Null as the target, so a
            // fruitless search differs from no search at all.
            Shooting.TargetChosen = (s, t) => Decisions.Add((s, t));
            Rig.Update.OneFrame<CEventQueue<OnDealDamage>>();
            Rig.Update.Add(Shooting);
            // Keeps the frame's damage events for the test to read after the frame.
            Rig.Update.Add(new CopyHits(Hits));
        }

        /// <summary>
        /// Declared below the constructor but ready inside it, because field initializers run
        /// before the constructor body.
        /// </summary>
        public readonly List<(EcsEntity target, OnDealDamage hit)> Hits = new();

        public EcsEntity Shooter(Vector3 at, CShooter gun, int team = 1, float radius = 0.5f)
        {
            var e = Rig.Thing(team, at, radius, name: "Shooter");
            e.Get<CShooter>() = gun;
            return e;
        }

        public EcsEntity Target(Vector3 at, float radius = 0.5f, int team = 2) => Rig.Thing(team, at, radius, name: "Target");

        /// <summary>
        /// Needs at least one decision and throws on an empty list; tests that expect no search
        /// check Decisions instead.
        /// </summary>
        public EcsEntity LastTarget => Decisions[^1].target;

        public void Dispose() => Rig.Dispose();
    }

    sealed class CopyHits(List<(EcsEntity, OnDealDamage)> into) : IEcsRunSystem
    {
        EcsFilter<CEventQueue<OnDealDamage>> m_hit = null!;

        public void Run()
        {
            foreach (var i in m_hit)
            {
                // The queue sits on the entity that was hit, and one entity can take several hits
                // in a frame, so each is stored with its target.
                foreach (var hit in m_hit.Get1(i).events)
                {
                    into.Add((m_hit.GetEntity(i), hit));
                }
            }
        }
    }

    /// <summary>
    /// With the default radius of 0.5 on both sides, a range of 1.5 reaches targets whose centres
    /// are less than 2.5 away.
    /// </summary>
    static readonly CShooter s_gun = CombatRig.Gun(range: 1.5f);

    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.5f, false)] // surface distance exactly the range
    [InlineData(2.6f, false)]
    public void Range_is_strict_and_measured_between_surfaces(float centreDistance, bool targeted)
    {
        using var r = new Range();
        r.Shooter(Vector3.Zero, s_gun);
        var target = r.Target(new Vector3(centreDistance, 0f, 0f));
        r.Rig.Start().Frame();
        // At 2.4 the surfaces are 1.4 apart and the target is taken; at 2.5 they are exactly 1.5
        // apart and it is refused.
        Assert.Equal(targeted ? target : EcsEntity.Null, r.LastTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pre_test_tightens_with_the_best_candidate_so_far(bool spatialIndex)
    {
        // A: small, surface 0.2 away. B: huge, surface only 0.1 away but its centre 3.0 away.
        // Found first, A shrinks the pre-test to 2.2 and B is never looked at; found first, B wins.
        foreach (bool aFirst in new[] { true, false })
        {
            // Creation order sets search order, with or without the spatial index. When B comes
            // first, its surface distance is 3.0 - 0.5 - 2.4 = 0.1, and A's 0.2 can't beat it.
            using var r = new Range(spatialIndex);
            r.Shooter(Vector3.Zero, s_gun);
            EcsEntity a, b;
            if (aFirst)
            {
                a = r.Target(new Vector3(-1.2f, 0f, 0f));
                b = r.Target(new Vector3(3f, 0f, 0f), radius: 2.4f);
            }
            else
            {
                b = r.Target(new Vector3(3f, 0f, 0f), radius: 2.4f);
                a = r.Target(new Vector3(-1.2f, 0f, 0f));
            }
            r.Rig.Start().Frame();
            Assert.Equal(aFirst ? a : b, r.LastTarget);
        }
    }

    [Fact]
    public void A_target_already_aimed_at_is_kept_even_beyond_the_pre_test_and_when_a_nearer_one_appears()
    {
        using var r = new Range();
        var shooter = r.Shooter(Vector3.Zero, s_gun);
        // Surface 1.0 away, centre 4.0 away: the search never acquires it.
        var far = r.Target(new Vector3(4f, 0f, 0f), radius: 2.5f);
        r.Rig.Start().Frame();
        Assert.Equal(EcsEntity.Null, r.LastTarget);

        // Set by hand because the search would not find this target. Keeping it depends on the
        // surface distance, 4.0 - 0.5 - 2.5 = 1.0, which is within 1.5, so even the new target at
        // 0.2 does not replace it.
        shooter.Get<CAiming>().eTarget = far;
        var near = r.Target(new Vector3(-1.2f, 0f, 0f));
        r.Rig.Frame();
        Assert.Equal(far, r.LastTarget);
        Assert.Equal(far, shooter.Get<CAiming>().eTarget);

        far.Destroy();
        r.Rig.Frame();
        Assert.Equal(near, r.LastTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_tie_the_first_in_iteration_order_wins(bool spatialIndex)
    {
        using var r = new Range(spatialIndex);
        r.Shooter(Vector3.Zero, s_gun);
        // Both targets are 0.5 away surface to surface, so a later candidate has to be strictly
        // nearer to replace an earlier one.
        var first = r.Target(new Vector3(0f, 0f, 1.5f));
        r.Target(new Vector3(0f, 0f, -1.5f));
        r.Rig.Start().Frame();
        Assert.Equal(first, r.LastTarget);
    }

    [Fact]
    public void Own_team_and_protected_entities_are_never_targets_and_protected_shooters_do_nothing()
    {
        using var r = new Range();
        var shooter = r.Shooter(Vector3.Zero, s_gun);
        r.Target(new Vector3(1f, 0f, 0f), team: 1);
        var shielded = r.Target(new Vector3(0f, 1f, 0f));
        shielded.Get<CInvulnerable>().timeLeft = 5f;
        // Starting the timer at 0.5 shows that a protected shooter is skipped entirely: the value
        // neither grows nor resets, and no decision is reported.
        var protectedShooter = r.Shooter(new Vector3(0f, 0f, 8f), CombatRig.Gun(sinceLastShot: 0.5f), team: 2);
        protectedShooter.Get<CInvulnerable>().timeLeft = 5f;
        r.Rig.Start().Frame();
        Assert.Equal(EcsEntity.Null, r.LastTarget);
        Assert.DoesNotContain(r.Decisions, d => d.shooter == protectedShooter);
        Assert.Equal(0.5f, protectedShooter.Get<CShooter>().timeSinceLastShot);
        Assert.False(shooter.Has<CAiming>());
    }

    [Fact]
    public void A_building_in_between_hides_the_target_unless_sight_is_not_checked()
    {
        foreach (bool check in new[] { true, false })
        {
            using var r = new Range();
            r.Rig.Config.general.checkVisibilityForShooting = check;
            r.Shooter(Vector3.Zero, s_gun);
            var target = r.Target(new Vector3(1.9f, 0f, 0f));
            // The wall fills x from 0.85 to 0.95, between the shooter's surface at 0.5 and the
            // target's at 1.4. The target is 0.9 away, well in range, so sight alone decides.
            r.Rig.Box(BattleLayers.BUILDING_NAME, new Vector3(0.9f, 0f, 0f), new Vector3(0.1f, 1f, 1f));
            r.Rig.Start().Frame();
            Assert.Equal(check ? EcsEntity.Null : target, r.LastTarget);
        }
    }

    [Theory]
    [InlineData("a building is put in between")]
    [InlineData("a building slides in between")]
    [InlineData("the target steps behind a building")]
    [InlineData("the shooter steps behind a building")]
    public void A_kept_target_is_dropped_the_frame_sight_is_lost(string change)
    {
        using var r = new Range();
        var shooter = r.Shooter(Vector3.Zero, s_gun);
        var target = r.Target(new Vector3(1.9f, 0f, 0f));
        // Off the line at first, near enough that small moves bring it in between.
        var wall = r.Rig.Box(BattleLayers.BUILDING_NAME, new Vector3(0.95f, 0f, 1.2f), new Vector3(0.1f, 1f, 1f));
        r.Rig.Start().Frame(3);
        Assert.Equal(target, shooter.Get<CAiming>().eTarget);
        // Each change blocks the line while the target stays in range. The wall first covers z
        // from 0.7 to 1.7. Moving the target to (1.6, 0, 1.9) puts the centres 2.48 apart, under
        // 2.5, and the line meets the wall at z = 1.13. Moving the shooter gives the same distance
        // and a crossing at z = 0.8.
        switch (change)
        {
            case "a building is put in between": r.Rig.Box(BattleLayers.BUILDING_NAME, new Vector3(0.95f, 0f, 0f), new Vector3(0.1f, 1f, 1f)); break;
            case "a building slides in between": wall.Transform.Position = new Vector3(0.95f, 0f, 0.2f); break;
            case "the target steps behind a building": Move(target, new Vector3(1.6f, 0f, 1.9f)); break;
            default: Move(shooter, new Vector3(0f, 0f, 1.6f)); break;
        }
        r.Rig.Frame();
        Assert.Equal(EcsEntity.Null, r.LastTarget);
        Assert.False(shooter.Has<CAiming>());
    }

    static void Move(EcsEntity entity, Vector3 to) => entity.Get<CSceneObject>().sceneObject!.Transform.Position = to;

    [Fact]
    public void A_building_is_visible_through_its_own_collider_and_measured_to_its_surface()
    {
        using var r = new Range();
        r.Shooter(Vector3.Zero, s_gun);
        var building = r.Rig.World.NewEntity();
        building.Get<CTeamId>().teamId = 2;
        building.Get<CHealth>().Init(10f, true);
        var box = r.Rig.Box(BattleLayers.BUILDING_NAME, new Vector3(2.5f, 0f, 0f), new Vector3(1f, 1f, 1f));
        // The link ties the collider to the entity, which is how a hit on the box can be
        // recognised as this building and not as something blocking the view.
        box.SceneObject.GetEcsEntityLink(true)!.entity = building;
        // Centre 2.5 away, shooter radius 0.5, box half-width 0.5: surface 1.5 away, just out of range.
        r.Rig.Start().Frame();
        Assert.Equal(EcsEntity.Null, r.LastTarget);
        // Moving 0.1 closer brings the surface distance to 1.4, inside the range.
        box.Transform.Position = new Vector3(2.4f, 0f, 0f);
        r.Rig.Frame(3);
        Assert.Equal(building, r.LastTarget);
    }

    [Fact]
    public void Stopping_shooters_aim_and_fire_when_their_timer_reaches_the_interval_then_restart_from_zero()
    {
        using var r = new Range();
        var shooter = r.Shooter(Vector3.Zero, CombatRig.Gun(range: 1.5f, damage: 3f, interval: 0.05f));
        var target = r.Target(new Vector3(2f, 0f, 0f));
        r.Rig.Start();
        // Two frames make 0.033 s, short of the 0.05 interval: the shooter already aims but has
        // not fired.
        r.Rig.Frame(2);
        Assert.Equal(target, shooter.Get<CAiming>().eTarget);
        Assert.Empty(r.Hits);
        r.Rig.Frame(); // 3/60 ≥ 0.05
        var (hitTarget, hit) = Assert.Single(r.Hits);
        Assert.Equal(target, hitTarget);
        Assert.Equal(shooter, hit.attacker);
        Assert.Equal(3f, hit.damage);
        // The timer goes back to exactly zero; time beyond the interval is not carried into the
        // next shot.
        Assert.Equal(0f, shooter.Get<CShooter>().timeSinceLastShot);

        target.Destroy();
        r.Rig.Frame();
        Assert.False(shooter.Has<CAiming>());
    }

    [Fact]
    public void Moving_shooters_search_only_when_a_shot_is_due_and_never_aim()
    {
        using var r = new Range();
        var shooter = r.Shooter(Vector3.Zero, CombatRig.Gun(range: 1.5f, interval: 0.05f, stops: false));
        var target = r.Target(new Vector3(2f, 0f, 0f));
        r.Rig.Start();
        r.Rig.Frame(2);
        // No decision at all, not even a null one: a gun that does not stop its owner skips the
        // search until the interval has passed.
        Assert.Empty(r.Decisions);
        r.Rig.Frame();
        Assert.Equal(target, r.LastTarget);
        Assert.Single(r.Hits);
        Assert.False(shooter.Has<CAiming>());
    }

    [Theory]
    [InlineData(true, false)]  // a moving unit: fire on the move
    [InlineData(false, true)]  // a base or building: stop and aim
    public void Flying_shooters_aim_only_at_what_does_not_move(bool targetMoves, bool aims)
    {
        using var r = new Range();
        // A zero interval makes a shot due in the first frame, so one hit is expected in both
        // cases and CAiming is the difference.
        var drone = r.Shooter(Vector3.Zero, CombatRig.Gun(interval: 0f));
        drone.Get<CFlying>();
        var target = r.Target(new Vector3(1.5f, 0f, 0f));
        if (targetMoves)
        {
            // Having this component is what marks the target as moving; its values are left at
            // their defaults.
            target.Get<CMovesTowardsEnemy>();
        }
        r.Rig.Start().Frame();
        Assert.Equal(aims, drone.Has<CAiming>());
        Assert.Single(r.Hits);
    }

    [Fact]
    public void The_bullet_collider_of_the_shooting_view_is_what_range_is_measured_to()
    {
        using var r = new Range();
        r.Shooter(Vector3.Zero, s_gun);
        var target = r.Target(new Vector3(2.6f, 0f, 0f));
        // The body's sphere is 1.6 away (out of range); the view's wider bullet sphere is 1.1 away.
        var bullet = new SceneObject("Bullet", CombatRig.Object(target).Transform);
        bullet.Transform.LocalPosition = Vector3.Zero;
        var wide = bullet.AddComponent<SphereCollider>();
        // The range check becomes 2.6 - 0.5 - 1.0 = 1.1 instead of 2.6 - 0.5 - 0.5 = 1.6, which
        // brings the target within 1.5.
        wide.Radius = 1f;
        wide.IsTrigger = true;
        bullet.AddComponent<BulletView>().Collider = wide;
        r.Rig.Start().Frame();
        Assert.Equal(target, r.LastTarget);
    }

    /// <summary>
    /// Exposes a collider chosen by the test as BulletCollider and ignores shots, since this test
    /// looks at target choice alone.
    /// </summary>
    sealed class BulletView : ViewComponent, IShootingEffectsView
    {
        public Collider? Collider;
        public Collider? BulletCollider => Collider;
        public void OnShotPerformed(Transform target, Transform? effectsContainer) { }
    }
}
