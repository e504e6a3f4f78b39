/*
 * Runs the damage, death and result systems together, frame by frame, and checks what a battle
 * leaves behind when units and bases die. Each test builds a Battle, adds bases and units, starts
 * the rig and then advances frames. Damage comes either from armed units or from Hit, whose list
 * QueueHits empties into the event queue during the next frame. Results are read from the shared
 * Journal, where the recording views write their lines, and from the components and life of the
 * entities. Further tests cover teardown, ownership chains and timers on the same pipeline.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Game.Tests.Combat;

public sealed class EndOfBattleTests
{
    /// <summary>The combat half of the per-frame pipeline, in its order, with recording views.</summary>
    sealed class Battle : IDisposable
    {
        public readonly CombatRig Rig = new();
        public readonly Journal Journal = new();
        public readonly SceneObject ResultScreen;

        public Battle()
        {
            // The queue is cleared at the start of a run, so damage added by a later system in the
            // list stays readable for the rest of that frame.
            Rig.Update.OneFrame<CEventQueue<OnDealDamage>>();
            // Hits from the test arrive where the shooting system's would: after the clearing step.
            Rig.Update.Add(new QueueHits(m_pending));
            // The order carries a death through one frame: shots queue damage, damage is dealt,
            // death is marked, and SDestroyEntities comes last to remove what was marked before
            // it. Moving the removal earlier would leave a killed unit alive until the following
            // frame and break the one-frame test.
            Rig.Update.Add(new SShooting()).Add(new SDealDamage()).Add(new SExplosions()).Add(new SInvulnerability())
                .Add(new SDead()).Add(new SResultScreen()).Add(new SDestroyAfter()).Add(new SDestroyCompositeEntity())
                .Add(new SDestroyEntities());
            ResultScreen = new SceneObject("ResultScreen");
            ResultScreen.AddComponent<ResultView>().Journal = Journal;
            // The screen starts hidden, so a later check that it is active proves the pipeline
            // showed it.
            ResultScreen.SetActive(false);
            Rig.Interface.resultScreen = ResultScreen.GetComponent<ResultView>();
            // Turned off so that a battle can end without a free camera; the camera test turns it
            // on again.
            Rig.Config.controls.unlockVerticalGlobeRotationOnGameOver = false;
        }

        /// <summary>
        /// Builds on Thing, which has already set the health to 10 with true as second argument,
        /// and sets it again with false. The tests expect a base made this way to stay alive as an
        /// entity once it has CDead, whereas units, which keep true, are removed.
        /// </summary>
        public EcsEntity Base(int team, string name, float health = 100f)
        {
            // Team 1 stands at y = -5 and any other team at y = 5, so the bases are 10 apart.
            var e = Rig.Thing(team, new Vector3(0f, team == 1 ? -5f : 5f, 0f), name: $"Base{team}");
            e.Get<CHealth>().Init(health, false);
            e.Get<CPlayer>() = new CPlayer { id = team, name = name };
            e.Get<CBase>();
            return e;
        }

        /// <summary>
        /// Without a gun the unit gets no CShooter at all, so it can be a target but does not fire.
        /// </summary>
        public EcsEntity Unit(int team, Vector3 at, float health, CShooter? gun = null, string name = "Unit")
        {
            var e = Rig.Thing(team, at, health: health, name: name);
            e.Get<CMovesTowardsEnemy>();
            if (gun is CShooter g)
            {
                e.Get<CShooter>() = g;
            }
            return e;
        }

        /// <summary>
        /// Shared with the QueueHits system, which receives this same list in the constructor.
        /// Field initialisers run before the constructor body, so the list exists by then although
        /// it is declared further down.
        /// </summary>
        readonly List<(EcsEntity, float)> m_pending = new();

        /// <summary>
        /// Only records the hit; nothing happens to the target until the next frame runs. Hits
        /// recorded before the same frame are delivered together.
        /// </summary>
        public void Hit(EcsEntity target, float damage) => m_pending.Add((target, damage));

        /// <summary>
        /// The cast throws if the runtime was created with another kind of backend.
        /// </summary>
        public NullBackend Keys => (NullBackend)Rig.Runtime.Backend;

        public void Dispose() => Rig.Dispose();
    }

    sealed class QueueHits(List<(EcsEntity target, float damage)> pending) : IEcsRunSystem
    {
        public void Run()
        {
            foreach (var (target, damage) in pending)
            {
                target.AddEventToQueue(new OnDealDamage { damage = damage });
            }
            // Emptied after delivery, or each hit would be dealt again in every later frame.
            pending.Clear();
        }
    }

    [Fact]
    public void A_fatal_shot_plays_its_effects_kills_and_removes_the_unit_in_one_frame()
    {
        using var b = new Battle();
        // Damage 5 against health 4 kills with a single shot. The target is 1 away, inside the
        // default range of 1.5, and an interval of 0 lets the shot fall in the first frame.
        var shooter = b.Unit(1, Vector3.Zero, 10f, CombatRig.Gun(damage: 5f, interval: 0f), name: "Shooter");
        CombatRig.Object(shooter).AddComponent<ShotView>().Journal = b.Journal;
        var target = b.Unit(2, new Vector3(1f, 0f, 0f), 4f, name: "Target");
        var targetObject = CombatRig.Object(target);
        targetObject.AddComponent<DeathView>().Journal = b.Journal;
        b.Rig.Start().Frame();

        // The order matters too: the shot's lines come before the death line, and the death effect
        // must still be able to name its target, so it plays before the object is destroyed.
        Assert.Equal(new[] { "shot Shooter -> Target in Effects", "soldier Shooter", "death Target in Effects" }, b.Journal.Lines);
        Assert.False(target.IsAlive());
        Assert.True(targetObject.IsDestroyed);
        Assert.True(shooter.IsAlive());
    }

    [Fact]
    public void Three_shots_at_one_target_give_three_effects()
    {
        using var b = new Battle();
        var target = b.Unit(2, new Vector3(1f, 0f, 0f), 100f, name: "Target");
        for (int i = 0; i < 3; i++)
        {
            // The shooters stand at x = 0, -0.5 and -1 with z = 0, 0.3 and 0.6, so their centres
            // are about 1, 1.53 and 2.09 from the target. The range of 3 covers all three, and the
            // default damage of 1 each brings 100 down to 97.
            var s = b.Unit(1, new Vector3(-0.5f * i, 0f, 0.3f * i), 10f, CombatRig.Gun(range: 3f, interval: 0f), name: $"S{i}");
            CombatRig.Object(s).AddComponent<ShotView>().Journal = b.Journal;
        }
        b.Rig.Start().Frame();
        Assert.Equal(3, b.Journal.Lines.Count(l => l.StartsWith("shot ")));
        Assert.Equal(97f, target.Get<CHealth>().current);
    }

    [Fact]
    public void The_battle_ends_in_the_frame_the_first_base_dies_and_only_once()
    {
        using var b = new Battle();
        var you = b.Base(1, "YOU");
        var bot = b.Base(2, "Bruno");
        b.Rig.Start().Frame();
        // An uneventful frame must not announce a result, so the line found later can come only
        // from the hit.
        Assert.Empty(b.Journal.Lines);

        b.Hit(you, 100f);
        b.Rig.Frame();
        Assert.Equal(new[] { "won Bruno" }, b.Journal.Lines);
        Assert.True(b.ResultScreen.ActiveSelf);
        Assert.True(you.Has<CDead>() && you.IsAlive());
        Assert.Single(EntitiesWith<CGameFinished>(b.Rig.World));

        // The second base falls after the result is known. Three more frames must add neither a
        // journal line nor a second CGameFinished.
        b.Hit(bot, 100f);
        b.Rig.Frame(3);
        Assert.Equal(new[] { "won Bruno" }, b.Journal.Lines);
        Assert.Single(EntitiesWith<CGameFinished>(b.Rig.World));
    }

    [Fact]
    public void Both_bases_falling_together_is_game_over()
    {
        using var b = new Battle();
        var you = b.Base(1, "YOU");
        var bot = b.Base(2, "Bruno");
        b.Rig.Start();
        // Both hits are queued before a frame runs, so the two deaths are seen in the same pass.
        // With a frame between them, the first death would already have named a winner.
        b.Hit(you, 200f);
        b.Hit(bot, 200f);
        b.Rig.Frame();
        Assert.Equal(new[] { "game over" }, b.Journal.Lines);
    }

    [Fact]
    public void The_enemy_base_falling_names_the_local_player()
    {
        using var b = new Battle();
        b.Base(1, "YOU");
        var bot = b.Base(2, "Bruno");
        b.Rig.Start();
        b.Hit(bot, 100f);
        b.Rig.Frame();
        Assert.Equal(new[] { "won YOU" }, b.Journal.Lines);
    }

    [Fact]
    public void The_debug_kill_marks_a_whole_side_dead_but_destroys_nothing_until_the_next_hit()
    {
        using var b = new Battle();
        var you = b.Base(1, "YOU");
        b.Base(2, "Bruno");
        var mine = b.Unit(1, new Vector3(3f, 0f, 0f), 10f);
        var theirs = b.Unit(2, new Vector3(-3f, 0f, 0f), 10f);
        b.Rig.Start().Frame();
        b.Keys.PressKey(Key.K);
        b.Rig.Frame();
        // Released before the next frame, so that the later removal of the unit is owed to the hit
        // and not to the key.
        b.Keys.ReleaseKey(Key.K);

        // The key sets CDead and zero health but not CDestroy, so the entity survives the frame.
        Assert.True(mine.IsAlive() && mine.Has<CDead>() && !mine.Has<CDestroy>());
        Assert.Equal(0f, mine.Get<CHealth>().current);
        Assert.True(you.Has<CDead>());
        Assert.False(theirs.Has<CDead>());
        Assert.Equal(new[] { "won Bruno" }, b.Journal.Lines);

        // Even 0.5 damage on a unit already at zero health takes it through the normal path to
        // removal.
        b.Hit(mine, 0.5f);
        b.Rig.Frame();
        Assert.False(mine.IsAlive());
    }

    [Fact]
    public void Without_the_debug_menu_the_kill_keys_do_nothing()
    {
        using var b = new Battle();
        // Overrides the rig's default, which has the debug keys on.
        b.Rig.Options.DebugKeys = false;
        var you = b.Base(1, "YOU");
        var them = b.Base(2, "Bruno");
        b.Rig.Start().Frame();
        b.Keys.PressKey(Key.K);
        b.Keys.PressKey(Key.L);
        b.Rig.Frame();

        Assert.False(you.Has<CDead>() || them.Has<CDead>());
        Assert.Equal(100f, you.Get<CHealth>().current);
        Assert.Empty(b.Journal.Lines);
    }

    [Fact]
    public void Without_a_point_of_view_aim_stage_the_camera_is_reported_invalid()
    {
        // Covers no aim stage, an object of the wrong type and the right type. Each case has its
        // own battle, because a battle ends only once.
        foreach (object? aim in new object?[] { null, "another kind", new PovAim() })
        {
            using var b = new Battle();
            b.Rig.Config.controls.unlockVerticalGlobeRotationOnGameOver = true;
            var camera = new SceneObject("FreeCamera").AddComponent<FreeCamera>();
            camera.AimStage = aim;
            b.Rig.Interface.freeCamera = camera;
            var you = b.Base(1, "YOU");
            b.Base(2, "Bruno");
            b.Rig.Start();
            b.Hit(you, 100f);
            // The battle ends in the first of these frames; the second shows that the error is not
            // repeated.
            b.Rig.Frame(2);
            var errors = GameTestRuntime.Messages(LogLevel.Error).Where(m => m == "Invalid camera?").ToList();
            if (aim is PovAim pov)
            {
                Assert.Empty(errors);
                Assert.Equal(150f, pov.VerticalAxisMaxSpeed);
            }
            else
            {
                Assert.Single(errors);
            }
            Assert.Equal(new[] { "won Bruno" }, b.Journal.Lines);
        }
    }

    [Fact]
    public void Tearing_the_pipeline_down_puts_the_time_scale_back_to_one()
    {
        var b = new Battle();
        b.Rig.Start().Frame();
        Time.TimeScale = 0.25f;
        // Dispose below calls Destroy on the same list again, so a second teardown has to be
        // harmless.
        b.Rig.Update.Destroy();
        Assert.Equal(1f, Time.TimeScale);
        b.Dispose();
    }

    [Fact]
    public void Parts_go_with_an_owner_that_is_gone_or_going_anywhere_up_the_chain()
    {
        using var b = new Battle();
        var w = b.Rig.World;
        var top = w.NewEntity();
        top.Get<CHealth>();
        var middle = w.NewEntity();
        // The chain is leaf to middle to top, so the leaf reaches the top only through two steps.
        middle.Get<CPartOf>().owner = top;
        var leaf = w.NewEntity();
        leaf.Get<CPartOf>().owner = middle;
        var orphan = w.NewEntity();
        // A null owner counts as gone, so this part is removed in the first frame.
        orphan.Get<CPartOf>().owner = EcsEntity.Null;
        var loopA = w.NewEntity();
        var loopB = w.NewEntity();
        // Two parts that own each other have no top. The walk up the chain must still end, and it
        // must leave both alive.
        loopA.Get<CPartOf>().owner = loopB;
        loopB.Get<CPartOf>().owner = loopA;
        b.Rig.Start().Frame();
        Assert.True(leaf.IsAlive() && middle.IsAlive());
        Assert.False(orphan.IsAlive());
        Assert.True(loopA.IsAlive() && loopB.IsAlive());

        // Only the top is marked, yet all three must go in one frame, so the mark has to be found
        // beyond the direct owner.
        top.Get<CDestroy>();
        b.Rig.Frame();
        Assert.False(top.IsAlive());
        Assert.False(middle.IsAlive());
        Assert.False(leaf.IsAlive());
    }

    [Fact]
    public void Timed_entities_are_destroyed_when_their_timer_is_no_longer_above_zero()
    {
        using var b = new Battle();
        var timed = b.Rig.World.NewEntity();
        timed.Get<CDestroyAfter>().timer = 0.1f;
        // At 1/60 s a frame, five frames use about 0.083 of the 0.1 s and seven use about 0.117.
        // The sixth would land on the limit itself, where rounding decides, so the test does not
        // check there.
        b.Rig.Start().Frame(5);
        Assert.True(timed.IsAlive());
        b.Rig.Frame(2);
        Assert.False(timed.IsAlive());
    }

    static List<EcsEntity> EntitiesWith<T>(EcsWorld world) where T : struct
    {
        // Enumerating the filter yields positions within it, not entities, hence GetEntity. The
        // entities are copied to a list so that they can be counted.
        var filter = world.GetFilter<EcsFilter<T>>();
        var list = new List<EcsEntity>();
        foreach (var i in filter)
        {
            list.Add(filter.GetEntity(i));
        }
        return list;
    }
}
