/*
 * Plays the visual effects of units without a battle around them: shots, spawns, deaths and the
 * soldier's running animation. The effect tests build scene objects by hand, call a view's
 * OnShotPerformed, OnSpawned or OnDestroyed with a container, and look among the container's
 * children for copies that bear the template's name. Time passes through RunFrames at sixty frames
 * to the second, so frame counts stand for seconds. Effects that end themselves return to the
 * container's EffectPool for another use. The last two tests put many soldiers or bursts through
 * seeded random changes and compare each with a value worked out in the test.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Physics;

namespace Spherefront.Game.Tests.Presentation;

public sealed class UnitEffectsTests
{
    /// <summary>
    /// A plain effect without an EffectBurst: it does not end by itself, so its removal has to come
    /// from the view that played it.
    /// </summary>
    static SceneObject Template(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        new SceneObject("Part", template.Transform);
        return template;
    }

    /// <summary>
    /// Matches by name, since a copy keeps its template's name. Objects already asked to be
    /// destroyed are left out because they can still hang under the container.
    /// </summary>
    static SceneObject[] Copies(Transform container, string name) =>
        container.Children.Select(c => c.SceneObject).Where(o => o.Name == name && !o.IsDestroyRequested).ToArray();

    [Fact]
    public void A_shot_puts_smoke_at_the_muzzle_facing_the_target_and_the_hit_on_the_targets_bullet_collider_then_both_go_after_6_seconds()
    {
        using var runtime = GameTestRuntime.Create();
        var container = new SceneObject("Effects").Transform;
        var shooter = new SceneObject("Shooter");
        // Shooter and target stand at the same height, 4 apart along z, so the expected directions
        // are simply +z for the smoke and -z for the hit.
        shooter.Transform.Position = new Vector3(0f, 5f, -2f);
        var muzzle = new SceneObject("Muzzle", shooter.Transform).Transform;
        var view = shooter.AddComponent<ShootingEffects>();
        view.GunMarker = muzzle;
        view.ShootingSmokeTemplate = Template("Smoke");
        view.OnHitEffectTemplate = Template("Hit");

        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 5f, 2f);
        var body = target.AddComponent<SphereCollider>();
        body.Radius = 0.5f;
        // The target's own view names the collider that takes bullets; a collider that merely sits
        // on the object is not used, as a later test shows.
        target.AddComponent<ShootingEffects>().BulletCollider = body;
        runtime.RunFrame();

        view.OnShotPerformed(target.Transform, container);
        var smoke = Assert.Single(Copies(container, "Smoke"));
        var hit = Assert.Single(Copies(container, "Hit"));
        Assert.Equal(muzzle.Position, smoke.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, smoke.Transform.Forward) < 1e-4f, $"{smoke.Transform.Forward}");
        // The target's centre is at z = 2 and its radius is 0.5, so the surface point nearest to
        // the shooter is at z = 1.5.
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 1.5f), hit.Transform.Position) < 1e-3f, $"{hit.Transform.Position}");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Transform.Forward) < 1e-4f, $"{hit.Transform.Forward}");
        Assert.True(Vector3.Distance(Vector3.UnitY, smoke.Transform.Up) < 1e-4f, "up is away from the globe's centre");

        // About 348 frames, or 5.8 s, leave the effects in place; 20 more make some 6.1 s, just
        // past their 6 s.
        runtime.RunFrames((int)(5.8f * 60f));
        Assert.Single(Copies(container, "Hit"));
        runtime.RunFrames(20);
        Assert.Empty(Copies(container, "Hit"));
        Assert.Empty(Copies(container, "Smoke"));
    }

    /// <summary>An effect that ends itself after 0.5 s, with a part that fades out in 0.25 s.</summary>
    static SceneObject SelfEndingTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        var life = template.AddComponent<EffectBurst>();
        life.Lifetime = 0.5f;
        // Equal scales keep the root at one size, so the changes in scale come from the part
        // alone.
        life.StartScale = life.EndScale = 1f;
        // Set on the root and not on the part: the end of the root ends the whole effect, while a
        // spent part merely hides and waits.
        life.DestroyWhenDone = true;
        var part = new SceneObject("Spark", template.Transform);
        part.AddComponent<Spherefront.Engine.Rendering.MeshRenderer>();
        var burst = part.AddComponent<EffectBurst>();
        burst.Lifetime = 0.25f;
        burst.StartScale = 0.5f;
        burst.EndScale = 2f;
        burst.StartAlpha = 0.8f;
        return template;
    }

    [Fact]
    public void Effects_that_end_themselves_are_played_again_from_the_container_starting_over_where_the_next_shot_lands()
    {
        using var runtime = GameTestRuntime.Create();
        var container = new SceneObject("Effects").Transform;
        var shooter = new SceneObject("Shooter");
        shooter.Transform.Position = new Vector3(0f, 5f, -2f);
        var view = shooter.AddComponent<ShootingEffects>();
        view.GunMarker = shooter.Transform;
        view.OnHitEffectTemplate = SelfEndingTemplate("Hit");
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 5f, 2f);
        runtime.RunFrame();

        view.OnShotPerformed(target.Transform, container);
        var first = Assert.Single(Copies(container, "Hit"));
        // Forty frames are about 0.67 s, past both the part's 0.25 s and the root's 0.5 s.
        runtime.RunFrames(40);
        var spark = first.Transform.GetChild(0).SceneObject;
        Assert.False(spark.GetComponent<Spherefront.Engine.Rendering.MeshRenderer>()!.Enabled, "the part has faded out and hides");
        Assert.False(spark.GetComponent<EffectBurst>()!.Enabled, "a spent part leaves the frame's updates");
        runtime.RunFrames(5);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyRequested);
        // Inactive, not destroyed and counted as idle: the effect went back to the pool and can be
        // handed out for the same template.
        Assert.Equal(1, container.GetComponent<EffectPool>()!.IdleCount(view.OnHitEffectTemplate));

        // The target moves so that an effect reused without being placed anew would be caught at
        // its old position.
        target.Transform.Position = new Vector3(1f, 5f, 2f);
        view.OnShotPerformed(target.Transform, container);
        // Searches the children without the filter in Copies, so a second copy in whatever state
        // would make Single fail.
        var again = Assert.Single(container.Children.Select(c => c.SceneObject), o => o.Name == "Hit");
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(target.Transform.Position, again.Transform.Position);
        var renderer = spark.GetComponent<Spherefront.Engine.Rendering.MeshRenderer>()!;
        Assert.True(renderer.Enabled);
        // The part had ended at scale 2 and hidden. It must be back at its starting scale of 0.5
        // and alpha of 0.8, not carry on from where it stopped.
        Assert.Equal(new Vector3(0.5f), spark.Transform.LocalScale);
        Assert.Equal(0.8f, renderer.Material.Color.A, 4);

        // Two at once: the one still playing is not handed out again.
        view.OnShotPerformed(target.Transform, container);
        Assert.Equal(2, container.Children.Count(c => c.SceneObject.Name == "Hit" && c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_target_without_a_bullet_collider_is_hit_at_its_centre_and_a_shooter_without_a_muzzle_shows_nothing()
    {
        using var runtime = GameTestRuntime.Create();
        var container = new SceneObject("Effects").Transform;
        var shooter = new SceneObject("Shooter");
        shooter.Transform.Position = new Vector3(0f, 5f, -2f);
        var view = shooter.AddComponent<ShootingEffects>();
        view.OnHitEffectTemplate = Template("Hit");
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 5f, 2f);
        // This collider is a decoy: the target has no ShootingEffects to name it as the bullet
        // collider, so the hit must land at the centre and not on the sphere's surface.
        target.AddComponent<SphereCollider>().Radius = 0.5f;
        runtime.RunFrame();

        view.OnShotPerformed(target.Transform, container);
        // Not even the hit effect appears, though its template is set, because there is no
        // GunMarker yet.
        Assert.Empty(container.Children);

        view.GunMarker = shooter.Transform;
        view.OnShotPerformed(target.Transform, container);
        Assert.Equal(target.Transform.Position, Assert.Single(Copies(container, "Hit")).Transform.Position);
    }

    [Fact]
    public void A_spawned_unit_drops_its_visuals_from_above_onto_their_place_and_leaves_a_spawn_effect_for_7_seconds()
    {
        using var runtime = GameTestRuntime.Create();
        var container = new SceneObject("Effects").Transform;
        var unit = new SceneObject("Unit");
        // The unit stands on the globe's +x side with its own up turned to +x, so dropping from
        // the sky means moving along world x. A drop along world y would fail here.
        unit.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 0f), Rotations.FromToRotation(Vector3.UnitY, Vector3.UnitX));
        var visuals = new SceneObject("Visuals", unit.Transform).Transform;
        // The resting place is slightly off the unit's origin, which shows that the drop ends
        // where the visuals were and not at zero.
        visuals.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var view = unit.AddComponent<SpawnEffects>();
        view.VisualsRoot = visuals;
        view.ShouldDropFromSky = true;
        view.OnSpawnEffectTemplate = Template("Ring");
        runtime.RunFrame();

        view.OnSpawned(container);
        Assert.Single(Copies(container, "Ring"));
        // The drop starts 1.5 above the resting place: 5 - 0.1 + 1.5 = 6.4 along x, and adding the
        // 0.1 back gives 6.5.
        Assert.True(Vector3.Distance(new Vector3(6.5f, 0f, 0f), visuals.Position + new Vector3(0.1f, 0f, 0f)) < 1e-3f, $"{visuals.Position}");
        runtime.RunFrames(45);
        // Out-quad: after half the 1.5 s drop, three quarters of the way down.
        Assert.Equal(1.5f * 0.25f, visuals.LocalPosition.Y + 0.1f, 1);
        // 95 frames in all, about 1.58 s, so the 1.5 s drop is over and the position must be
        // exactly the old one.
        runtime.RunFrames(50);
        Assert.Equal(new Vector3(0f, -0.1f, 0f), visuals.LocalPosition);
        // Brings the total to 425 frames, about 7.08 s, just past the ring's 7 s.
        runtime.RunFrames(7 * 60 - 95 + 5);
        Assert.Empty(Copies(container, "Ring"));
    }

    [Fact]
    public void A_dying_unit_leaves_its_visuals_in_the_container_sinking_after_the_delay_and_gone_after_delay_plus_duration_plus_2_seconds()
    {
        using var runtime = GameTestRuntime.Create();
        var container = new SceneObject("Effects").Transform;
        var unit = new SceneObject("Unit");
        unit.Transform.Position = new Vector3(0f, 5f, 0f);
        var visuals = new SceneObject("Visuals", unit.Transform).Transform;
        var animator = visuals.SceneObject.AddComponent<Animator>();
        var view = unit.AddComponent<DeathEffects>();
        view.VisualsRoot = visuals;
        view.OnDeathEffectTemplate = Template("Boom");
        view.ShouldGoUnderground = true;
        view.UndergroundDelay = 0.5f;
        view.UndergroundDuration = 1f;
        view.UndergroundHeight = 0.4f;
        view.Animator = animator;
        view.AnimatorIsDeadProperty = "IsDead";
        view.AnimatorDeathLayerIndex = 1;
        runtime.RunFrame();

        // Has to come before the unit is destroyed: it moves the visuals over to the container,
        // and they would otherwise go with their parent.
        view.OnDestroyed(container);
        Objects.Destroy(unit);
        Assert.Single(Copies(container, "Boom"));
        Assert.Same(container, visuals.Parent);
        Assert.True(animator.GetBool("IsDead"));
        Assert.Equal(1f, animator.GetLayerWeight(1));

        // 25 frames are 0.42 s, still within the 0.5 s delay. Ten more make 0.58 s, when the
        // sinking has begun.
        runtime.RunFrames(25);
        Assert.False(visuals.IsDestroyed);
        Assert.Equal(5f, visuals.Position.Y, 4);
        runtime.RunFrames(10);
        Assert.True(visuals.Position.Y < 5f - 0.001f, "it has started sinking");
        runtime.RunFrames(60);
        // After 95 frames, about 1.58 s, the delay of 0.5 s and the sinking of 1 s are over: 5 -
        // 0.4 = 4.6.
        Assert.Equal(4.6f, visuals.Position.Y, 4);
        // Adds 110 frames for a total of 205, or 3.42 s, just short of 0.5 + 1 + 2 = 3.5 s. The
        // ten frames after that reach 3.58 s.
        runtime.RunFrames(3 * 60 + 30 - 95 - 5);
        Assert.False(visuals.SceneObject.IsDestroyRequested || visuals.IsDestroyed);
        runtime.RunFrames(10);
        // Either sign will do, as a requested destruction need not have been carried out yet.
        Assert.True(visuals.SceneObject.IsDestroyRequested || visuals.IsDestroyed);
        // The death effect itself has no timer here.
        Assert.Single(Copies(container, "Boom"));
    }

    [Fact]
    public void The_soldier_runs_at_its_speed_toward_the_enemy_backwards_when_pushed_back_and_attacks_on_each_shot()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var enemy = world.NewEntity();
        var enemyObject = new SceneObject("Enemy Base");
        enemyObject.Transform.Position = new Vector3(0f, 5f, 0f);
        // The link ties the entity to its scene object. The soldier knows its enemy just as an
        // entity, so this is how the enemy's position can be found.
        enemyObject.GetEcsEntityLink(true)!.entity = enemy;

        var soldier = new SceneObject("Soldier");
        soldier.Transform.Position = new Vector3(0f, -5f, -0.5f);
        soldier.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = soldier.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        var self = world.NewEntity();
        self.Get<CMovesTowardsEnemy>().eTarget = enemy;
        soldier.GetEcsEntityLink(true)!.entity = self;
        var animator = soldier.AddComponent<Animator>();
        var view = soldier.AddComponent<SoldierEffects>();
        view.Animator = animator;
        runtime.RunFrame();

        // At the south pole the way to the north pole runs over the globe along -z here.
        var toward = SoldierEffects.RunningForward(soldier.Transform.Position, enemyObject.Transform.Position);
        Assert.True(toward.Z < -0.99f, $"{toward}");
        // Only the part of the velocity along the running direction counts. With that direction
        // close to -z, (0.3, 0, -0.8) gives 0.8 and the sideways 0.3 drops out, while (0, 0, 0.5)
        // points away from the enemy and gives -0.5.
        foreach (var (velocity, speed) in new[] { (new Vector3(0.3f, 0f, -0.8f), 0.8f), (new Vector3(0f, 0f, 0.5f), -0.5f) })
        {
            body.Velocity = velocity;
            runtime.RunFrame();
            Assert.Equal(speed, animator.GetFloat("RunningSpeed"), 1);
        }

        view.OnShotPerformed();
        Assert.True(animator.IsTriggerSet(SoldierEffects.IsAttackingProperty));
        world.Destroy();
    }
    // Soldiers running at moving targets with changing velocities, fed in one walk, some paused and resumed and some
    // destroyed (which moves the walk's slots about): after every frame each running soldier's animator has the
    // speed toward its own target that feeding it alone gives, and a paused one keeps its last.
    [Fact]
    public void The_walk_over_every_soldier_feeds_each_animator_as_its_own_update_did()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        // A fixed seed makes the run repeatable, so a failure comes back in the same frame.
        var rng = new Random(23);
        var targets = new List<SceneObject>();
        var targetEntities = new List<EcsEntity>();
        for (int i = 0; i < 3; i++)
        {
            var target = new SceneObject("Target" + i);
            target.Transform.Position = Vector3.Normalize(new Vector3(i - 1f, 1f, 0.5f)) * 5f;
            var entity = world.NewEntity();
            target.GetEcsEntityLink(true)!.entity = entity;
            targets.Add(target);
            targetEntities.Add(entity);
        }
        var soldiers = new List<(SoldierEffects View, Rigidbody Body, Animator Animator)>();
        for (int i = 0; i < 14; i++)
        {
            var soldier = new SceneObject("Soldier" + i);
            soldier.Transform.Position = Vector3.Normalize(new Vector3(i - 7f, -2f, 1f)) * 5f;
            soldier.AddComponent<SphereCollider>().Radius = 0.15f;
            var body = soldier.AddComponent<Rigidbody>();
            var self = world.NewEntity();
            self.Get<CMovesTowardsEnemy>().eTarget = targetEntities[i % 3];
            soldier.GetEcsEntityLink(true)!.entity = self;
            var animator = soldier.AddComponent<Animator>();
            var view = soldier.AddComponent<SoldierEffects>();
            view.Animator = animator;
            soldiers.Add((view, body, animator));
        }
        for (int frame = 0; frame < 120; frame++)
        {
            // Taken before the frame, because a paused soldier's animator must still hold this
            // value after it.
            var before = soldiers.ToDictionary(s => s.View, s => s.Animator.GetFloat(SoldierEffects.RunningSpeedProperty));
            foreach (var target in targets)
            {
                // Shifts the target sideways and puts it back at distance 5 from the centre, so it
                // wanders over the globe and does not leave it.
                target.Transform.Position = Vector3.Normalize(target.Transform.Position + new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f)) * 5f;
            }
            foreach (var (view, body, _) in soldiers)
            {
                body.Velocity = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
                if (rng.Next(15) == 0) view.Enabled = !view.Enabled;
            }
            // True in frames 29, 59, 89 and 119, so four of the fourteen soldiers go.
            if (frame % 30 == 29)
            {
                var gone = soldiers[rng.Next(soldiers.Count)];
                // Destroyed at once, so the soldier is gone before this frame's walk; taking it
                // off the list keeps the checks from touching it afterwards.
                Objects.DestroyImmediate(gone.View.SceneObject);
                soldiers.Remove(gone);
            }
            runtime.RunFrame();
            foreach (var (view, body, animator) in soldiers)
            {
                float speed = animator.GetFloat(SoldierEffects.RunningSpeedProperty);
                if (!view.Enabled)
                {
                    Assert.Equal(before[view], speed);
                    continue;
                }
                var target = view.EcsEntityLink!.entity.Get<CMovesTowardsEnemy>().eTarget.Get<CSceneObject>().transform!.Position;
                var forward = SoldierEffects.RunningForward(view.Transform.Position, target);
                // Compared exactly, without a tolerance: the expected speed uses the positions and
                // the velocity as they stand after the frame, so a value fed from the wrong
                // soldier or target shows up.
                Assert.Equal(Vector3.Dot(body.Velocity, forward), speed);
            }
        }
        world.Destroy();
    }
    // Pooled effects whose root ends before one of its parts (returning the whole object takes the part out of the
    // walk mid-walk), played at random frames so the walk's slots get mixed: every frame each playing root and part
    // has the scale its own clock gives, frame by frame, and nobody is advanced twice or skipped.
    [Fact]
    public void The_walk_over_every_burst_advances_each_on_its_own_clock_through_pool_replays()
    {
        using var runtime = GameTestRuntime.Create();
        var rng = new Random(29);
        var template = SceneObject.CreateTemplate("Puff");
        var root = template.AddComponent<EffectBurst>();
        root.Lifetime = 0.25f;
        root.DestroyWhenDone = true;
        // One part ends before the root's 0.25 s and one would end after it. The longer one is cut
        // off when the root ends, and must start from zero when the effect is played again.
        float[] partLives = [0.1f, 0.4f];
        foreach (float life in partLives)
        {
            var part = new SceneObject("Part" + life, template.Transform);
            part.AddComponent<Spherefront.Engine.Rendering.MeshRenderer>();
            var burst = part.AddComponent<EffectBurst>();
            burst.Lifetime = life;
            burst.StartScale = 0.2f;
            burst.EndScale = 2f;
        }
        var container = new SceneObject("Effects").Transform;
        // Each playing effect: its root and parts with the elapsed time each should have reached.
        var playing = new List<(SceneObject Effect, float[] Elapsed)>();
        for (int frame = 0; frame < 200; frame++)
        {
            if (rng.Next(3) == 0)
            {
                var effect = EffectPool.Play(template, Vector3.Zero, Quaternion.Identity, container, null);
                // Three clocks starting at zero, in the order root, first part, second part, the
                // same order as the bursts array below.
                playing.Add((effect, new float[3]));
            }
            runtime.RunFrame();
            float dt = Time.DeltaTime;
            foreach (var (effect, elapsed) in playing)
            {
                var bursts = new[] { effect.GetComponent<EffectBurst>()!, effect.Transform.GetChild(0).SceneObject.GetComponent<EffectBurst>()!, effect.Transform.GetChild(1).SceneObject.GetComponent<EffectBurst>()! };
                for (int b = 0; b < 3; b++)
                {
                    // Adds up the step frame by frame instead of multiplying, so that rounding
                    // gathers the same way as in the bursts and the exact comparison below can
                    // hold. A clock that has passed its lifetime stands still.
                    if (elapsed[b] <= bursts[b].Lifetime) elapsed[b] += dt;
                }
                // The root decides for the whole effect: after about fifteen frames it must be
                // inactive, whatever its parts still had to play.
                if (elapsed[0] >= root.Lifetime)
                {
                    Assert.False(effect.ActiveSelf);
                    continue;
                }
                Assert.True(effect.ActiveSelf);
                for (int b = 0; b < 3; b++)
                {
                    var burst = bursts[b];
                    float t = Math.Clamp(elapsed[b] / burst.Lifetime, 0f, 1f);
                    float eased = Spherefront.Engine.Motion.Easing.Evaluate(Spherefront.Engine.Motion.Ease.OutQuad, t);
                    // For the 0.4 s part after 0.2 s, t is 0.5 and the out-quad value 0.75, so the
                    // scale is 0.2 + 1.8 × 0.75 = 1.55. A burst advanced twice or skipped in a
                    // frame would miss it.
                    Assert.Equal(Vector3.One * (burst.StartScale + (burst.EndScale - burst.StartScale) * eased), burst.Transform.LocalScale);
                }
            }
            // Ended effects leave the list in the same frame, because the pool may hand the same
            // object out again later, and it would then be followed twice, once with an old clock.
            playing.RemoveAll(p => !p.Effect.ActiveSelf);
        }
        Assert.True(container.GetComponent<EffectPool>()!.IdleCount(template) > 0);
    }
}
