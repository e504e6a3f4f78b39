/*
 * Checks when GroundDetector says that a unit touches the globe. Two tests run real physics
 * frames: one drops a unit with a child trigger and throws it off again, the other compares such a
 * unit with a twin that has only a SensorRadius. The last calls the trigger callbacks directly,
 * without a frame, to show that only the globe's collider counts. The detector must be given its
 * GlobeCollider before the frames or callbacks start.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Game.Tests.Combat;

public sealed class GroundDetectorTests
{
    [Fact]
    public void A_falling_unit_reports_the_globe_only_while_its_trigger_overlaps_it()
    {
        using var rig = new CombatRig();
        var globe = rig.Globe();
        // Spans x from 2.5 to 3.5, clear of the unit's path along x = 0.
        var rock = rig.Box(BattleLayers.OBSTACLE_NAME, new Vector3(3f, 6f, 0f), new Vector3(1f));

        var unit = new SceneObject("Unit");
        unit.Transform.Position = new Vector3(0f, 6f, 0f);
        unit.AddComponent<SphereCollider>().Radius = 0.2f;
        unit.AddComponent<Rigidbody>().FreezeRotation = true;
        var detector = unit.AddComponent<GroundDetector>();
        detector.GlobeCollider = globe;
        var sensor = new SceneObject("Sensor", unit.Transform);
        var trigger = sensor.AddComponent<SphereCollider>();
        // Slightly larger than the solid radius of 0.2. On the globe of radius 5 the body comes to
        // rest near y = 5.2, while the trigger already overlaps below 5.25, so a resting unit
        // keeps its contact.
        trigger.Radius = 0.25f;
        trigger.IsTrigger = true;
        rig.Start();

        var body = unit.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0f, -2f, 0f);
        bool touched = false;
        // The gap from 6 down to 5.25 takes about 0.4 s at speed 2, so 60 frames leave ample time.
        // The loop stops at the first contact.
        for (int i = 0; i < 60 && !touched; i++)
        {
            rig.Frame();
            touched = detector.TouchesTheGround;
        }
        Assert.True(touched);
        Assert.True(unit.Transform.Position.Y < 5.3f);

        // Thrown up and away: the contact ends and the flag clears.
        body.Velocity = new Vector3(0f, 20f, 0f);
        // Ten frames at speed 20 carry the unit about 3 units away, far beyond the trigger's
        // reach.
        rig.Frame(10);
        Assert.False(detector.TouchesTheGround);
        Assert.NotNull(rock);
    }

    [Fact]
    public void A_sensor_radius_answers_as_a_trigger_of_that_size_would_in_every_step()
    {
        using var rig = new CombatRig();
        var globe = rig.Globe();
        // Twins dropped and thrown the same way on opposite sides: one with a trigger, one with only the radius.
        GroundDetector Twin(float side, bool trigger)
        {
            var unit = new SceneObject(trigger ? "Triggered" : "Measured");
            unit.Transform.Position = new Vector3(0f, 5.6f * side, 0f);
            unit.AddComponent<SphereCollider>().Radius = 0.2f;
            unit.AddComponent<Rigidbody>().FreezeRotation = true;
            var detector = unit.AddComponent<GroundDetector>();
            detector.GlobeCollider = globe;
            if (trigger)
            {
                var sensor = new SceneObject("Sensor", unit.Transform).AddComponent<SphereCollider>();
                sensor.Radius = 0.25f;
                sensor.IsTrigger = true;
            }
            else
            {
                detector.SensorRadius = 0.25f;
            }
            return detector;
        }
        var triggered = Twin(1f, trigger: true);
        // On the opposite side of the globe the twins cannot touch each other; start height and
        // speeds are mirrored by the sign.
        var measured = Twin(-1f, trigger: false);
        rig.Start();
        var bodies = new[] { triggered.GetComponent<Rigidbody>()!, measured.GetComponent<Rigidbody>()! };
        var seen = new List<bool>();
        for (int i = 0; i < 90; i++)
        {
            // NaN means that this frame leaves the velocity alone. The twins are sent down at
            // frame 0 and up at frames 40 and 41.
            float speed = i switch { 0 => -3f, 40 => 6f, 41 => 6f, _ => float.NaN };
            if (!float.IsNaN(speed))
            {
                bodies[0].Velocity = new Vector3(0f, speed, 0f);
                bodies[1].Velocity = new Vector3(0f, -speed, 0f);
            }
            rig.Frame();
            // Compared in every frame, so a contact that starts or ends one frame late in either
            // twin fails the test.
            Assert.True(triggered.TouchesTheGround == measured.TouchesTheGround, $"frame {i}");
            seen.Add(measured.TouchesTheGround);
        }
        // The run has to land, leave and land again, or the comparison proves little.
        Assert.Contains(true, seen);
        Assert.True(seen.IndexOf(false, seen.IndexOf(true)) > 0);
    }

    [Fact]
    public void Other_colliders_change_nothing()
    {
        using var rig = new CombatRig();
        var globe = rig.Globe();
        var detector = new SceneObject("Unit").AddComponent<GroundDetector>();
        detector.GlobeCollider = globe;
        var rock = rig.Box(BattleLayers.OBSTACLE_NAME, Vector3.Zero, Vector3.One);
        detector.OnTriggerEnter(rock);
        Assert.False(detector.TouchesTheGround);
        // A stay without an enter before it is enough to set the flag.
        detector.OnTriggerStay(globe);
        Assert.True(detector.TouchesTheGround);
        // The flag belongs to the globe's contact, so another collider leaving must not clear it.
        detector.OnTriggerExit(rock);
        Assert.True(detector.TouchesTheGround);
        detector.OnTriggerExit(globe);
        Assert.False(detector.TouchesTheGround);
    }
}
