/*
 * Checks how SMoveUnits drives ground units and how SGravity pulls them and sets their ground
 * flag. Walker builds one unit on top of the globe's position with a target to walk to. Its
 * OneStep advances the scene by a single physics step and returns the velocity change, which the
 * tests compare with force times step time. A test that needs other systems or a globe asks for no
 * systems, adds its own, and then starts the rig itself.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;

namespace Spherefront.Game.Tests.Combat;

public sealed class MovementTests
{
    const float STEP = 0.02f;

    // A walker on top of a radius-5 globe (no globe collider, so nothing but the systems move it),
    // heading toward a target on the +z side.
    sealed class Walker : IDisposable
    {
        public readonly CombatRig Rig = new();
        public readonly EcsEntity Unit;
        public readonly EcsEntity Target;
        public static readonly Vector3 START = new(0f, 5.5f, 0f);
        public static readonly Vector3 FORWARD = Vector3.UnitZ;

        /// <summary>
        /// With withSystems false the rig is left unstarted, so the test can add its globe and
        /// systems first and must call Start before OneStep.
        /// </summary>
        public Walker(bool gravity = true, bool onGround = true, bool withSystems = true)
        {
            Target = Rig.Thing(2, new Vector3(0f, 0f, 5.2f));
            Unit = Rig.Thing(1, START, body: true);
            Unit.Get<CMovesTowardsEnemy>() = new CMovesTowardsEnemy { eTarget = Target, force = 2f, maxSpeed = 1f };
            if (gravity)
            {
                // Zero force keeps weight out of the measured velocity change, leaving the ground
                // flag as the part that matters.
                Unit.Get<CGravity>() = new CGravity { force = 0f, onTheGround = onGround };
            }
            if (withSystems)
            {
                Rig.Fixed.Add(new SMoveUnits());
                Rig.Start();
            }
        }

        public Vector3 Velocity { get => CombatRig.Body(Unit).Velocity; set => CombatRig.Body(Unit).Velocity = value; }

        /// <summary>Runs frames until exactly one physics step has happened and returns the velocity change.</summary>
        public Vector3 OneStep()
        {
            var before = Velocity;
            var time = Rig.Runtime.Clock.FixedTime;
            // A frame lasts 1/60 s, less than the 0.02 s step, so some frames contain no step and
            // none contains two; watching FixedTime stops right after the first one.
            while (Rig.Runtime.Clock.FixedTime == time)
            {
                Rig.Frame();
            }
            return Velocity - before;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The last three rows show that the limit applies to speed along the heading: 1 ahead stops
    /// the drive, while 0.6 ahead with 3 sideways is still driven although the total speed is about
    /// 3.06. An aiming unit at rest gets nothing, but one pushed back at 0.3 is driven forward
    /// again.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, float, float, bool> DriveCases => new()
    {
        // name, has gravity, on the ground, aiming, speed along heading, speed sideways, driven
        { "walking on the ground", true, true, false, 0f, 0f, true },
        { "walking in the air", true, false, false, 0f, 0f, false },
        { "no gravity at all", false, false, false, 0f, 0f, true },
        { "aiming at rest", true, true, true, 0f, 0f, false },
        { "aiming while pushed back", true, true, true, -0.3f, 0f, true },
        { "already at max speed", true, true, false, 1f, 0f, false },
        { "fast sideways, slow ahead", true, true, false, 0.6f, 3f, true },
    };

    [Theory]
    [MemberData(nameof(DriveCases))]
    public void Walkers_are_driven_only_on_the_ground_and_below_max_speed(string name, bool gravity, bool onGround, bool aiming,
        float ahead, float sideways, bool driven)
    {
        using var w = new Walker(gravity, onGround);
        if (aiming)
        {
            w.Unit.Get<CAiming>().eTarget = w.Target;
        }
        w.Velocity = Walker.FORWARD * ahead + Vector3.UnitX * sideways;
        var change = w.OneStep();
        if (driven)
        {
            // force 2, mass 1: 0.04 per step (turned 45 degrees when the unit is slow).
            Assert.True(change.Length() > 0.03f, $"{name}: change {change}");
        }
        else
        {
            Assert.True(change.Length() < 1e-5f, $"{name}: change {change}");
        }
    }

    [Fact]
    public void A_protected_unit_pushes_straight_then_picks_a_side_at_once_when_protection_ends()
    {
        using var w = new Walker();
        // Protection keeps the side-picking from starting: the timer stays at 0 and the push goes
        // straight along +z. With the timer already run out, the first unprotected step has to
        // choose a side.
        w.Unit.Get<CInvulnerable>().timeLeft = 10f;
        var change = w.OneStep();
        Assert.Equal(0f, w.Unit.Get<CMovesTowardsEnemy>().extraAngleTimer);
        Assert.Equal(0f, change.X, 5);
        Assert.True(change.Z > 0.03f);

        w.Unit.Del<CInvulnerable>();
        // Back to rest, since the 45-degree turn is for slow units. The 0.04 push then splits into
        // about 0.028 on both X and Z.
        w.Velocity = Vector3.Zero;
        change = w.OneStep();
        var moves = w.Unit.Get<CMovesTowardsEnemy>();
        // No obstacle anywhere: +45, a turn toward up × forward = +x.
        Assert.Equal(45f, moves.extraAngle);
        Assert.InRange(moves.extraAngleTimer, 3f, 5f);
        Assert.Equal(change.Z, change.X, 4);
        Assert.True(change.X > 0.02f);
    }

    [Fact]
    public void A_held_up_unit_keeps_its_side_until_the_timer_runs_out()
    {
        using var w = new Walker();
        w.OneStep();
        ref var moves = ref w.Unit.Get<CMovesTowardsEnemy>();
        float timer = moves.extraAngleTimer;
        // Written through the ref, so the stored component changes. The opposite of the +45 chosen
        // in open ground shows whether the next step keeps the side or picks again.
        moves.extraAngle = -45f;
        w.Velocity = Vector3.Zero;
        var change = w.OneStep();
        Assert.Equal(timer - STEP, w.Unit.Get<CMovesTowardsEnemy>().extraAngleTimer, 4);
        Assert.Equal(-45f, w.Unit.Get<CMovesTowardsEnemy>().extraAngle);
        Assert.True(change.X < -0.02f);
    }

    [Fact]
    public void Gravity_pulls_toward_the_centre_and_reads_the_objects_own_detector()
    {
        using var w = new Walker(withSystems: false);
        // One step at force 9 changes Y by -0.18. SMoveUnits is not added here, so X has to stay
        // at 0.
        w.Unit.Get<CGravity>().force = 9f;
        var detector = CombatRig.Detector(w.Unit);
        detector.GlobeCollider = w.Rig.Globe();
        w.Rig.Fixed.Add(new SGravity());
        w.Rig.Start();
        var change = w.OneStep();
        Assert.Equal(-9f * STEP, change.Y, 4);
        Assert.Equal(0f, change.X, 5);
        // Starts 0.3 clear of the surface: the detector has not seen the globe.
        Assert.False(w.Unit.Get<CGravity>().onTheGround);
    }

    [Fact]
    public void A_unit_without_its_own_detector_counts_as_on_the_ground()
    {
        using var w = new Walker(onGround: false, withSystems: false);
        // SGravity goes first because it turns the false ground flag to true within the same step.
        // In the other order SMoveUnits would still read false in that step and give no push, and
        // the length would be 0 instead of 0.04.
        w.Rig.Fixed.Add(new SGravity()).Add(new SMoveUnits());
        w.Rig.Start();
        var change = w.OneStep();
        Assert.True(w.Unit.Get<CGravity>().onTheGround);
        Assert.Equal(0.04f, change.Length(), 3);
    }

    [Fact]
    public void Without_a_living_target_no_drive_is_given()
    {
        using var w = new Walker();
        w.Target.Destroy();
        Assert.True(w.OneStep().Length() < 1e-6f);
    }
}
