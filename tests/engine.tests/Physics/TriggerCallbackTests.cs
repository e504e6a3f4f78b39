/*
 * Runs a small physics world frame by frame and checks which trigger and contact callbacks arrive,
 * in what order and how often. UnitOnGlobe builds the scene and Fall drives it; the tests then
 * read what TriggerRecorder or the nested handlers wrote down. The runtime has to be created
 * before the scene. Many expectations depend on what a frame does in which order: the physics step
 * comes first, scheduled destroys take effect at its end.
 */
using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class TriggerCallbackTests
{
    /// <summary>A unit like the game's: a solid ball on the root and a slightly larger ground trigger on a child.</summary>
    static (SceneObject unit, Rigidbody body, TriggerRecorder unitLog, TriggerRecorder globeLog) UnitOnGlobe(EngineRuntime rt)
    {
        var globe = PhysicsRig.Globe();
        var globeLog = globe.AddComponent<TriggerRecorder>();
        var (unit, body, _) = PhysicsRig.Ball("unit", new Vector3(0, 6, 0));
        var sensor = new SceneObject("sensor", unit.Transform);
        var trigger = sensor.AddComponent<SphereCollider>();
        // Has to stay larger than the solid ball, since the landing test expects an enter and a
        // stay before the contact.
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        // The recorder sits on the root and not on the sensor, so trigger events reach it by way
        // of the rigid body.
        var unitLog = unit.AddComponent<TriggerRecorder>();
        return (unit, body, unitLog, globeLog);
    }

    static void Fall(EngineRuntime rt, Rigidbody body, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The pull is renewed before each frame so that the frame's physics step works with
            // it.
            body.PullToCentre();
            rt.RunFrame();
        }
    }

    [Fact]
    public void Landing_on_the_globe_tells_both_sides_enter_then_stay_and_contact_once()
    {
        using var rt = PhysicsRig.Runtime();
        var (_, body, unitLog, globeLog) = UnitOnGlobe(rt);

        Fall(rt, body, 60);

        // The unit's object hears about its child trigger through its rigid body; the larger trigger touches first.
        Assert.Equal(["enter:Globe", "stay:Globe", "contact:Globe", "stay:Globe"], unitLog.Story());
        // Story folds repeats: enter, stay, stay, contact, stay, stay becomes these four entries,
        // and a second enter or contact would add a fifth. Trigger events name the sensor, while
        // the contact names the unit that holds the solid ball.
        Assert.Equal(["enter:sensor", "stay:sensor", "contact:unit", "stay:sensor"], globeLog.Story());
        var contact = Assert.Single(unitLog.Contacts);
        Assert.Equal("Globe", contact.Other.Name);
        Assert.Equal(1f, contact.Normal.Y, 2);
        // The velocity is the other object's as seen from this one: the globe rests and the unit
        // falls towards negative Y, so the difference is positive.
        Assert.True(contact.RelativeVelocity.Y > 1f, $"the globe closes in from below: {contact.RelativeVelocity}");
        Assert.Equal(-contact.Normal, globeLog.Contacts[0].Normal);
    }

    public static TheoryData<string> Departures => new() { "deactivate", "disable collider", "destroy" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_trigger_that_leaves_the_world_while_overlapping_exits_once(string how)
    {
        using var rt = PhysicsRig.Runtime();
        var (unit, body, _, globeLog) = UnitOnGlobe(rt);
        Fall(rt, body, 60);
        // Drops the landing's entries, leaving what the departure itself causes.
        globeLog.Log.Clear();

        switch (how)
        {
            case "deactivate": unit.SetActive(false); break;
            case "disable collider": unit.Transform.GetChild(0).SceneObject.GetComponent<SphereCollider>()!.Enabled = false; break;
            default: Objects.Destroy(unit); break;
        }
        // More frames than the exit needs, so a repeated exit would show up in the log.
        rt.RunFrames(3);

        // A scheduled destroy happens at the end of the frame, after that frame's step still saw the overlap.
        Assert.Equal(how == "destroy" ? ["stay:sensor", "exit:sensor"] : ["exit:sensor"], globeLog.Log);
    }

    /// <summary>Names itself in a shared log on every stay, so the order of handlers shows.</summary>
    sealed class NamedHandler : ViewComponent, ITriggerHandler
    {
        public string Tag = "";
        public List<string>? Heard;
        public void OnTriggerEnter(Collider other) { }
        public void OnTriggerStay(Collider other) => Heard?.Add(Tag);
        public void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void Handlers_that_come_and_go_between_steps_are_heard_from_the_next_step_in_the_objects_order()
    {
        using var rt = PhysicsRig.Runtime();
        var (unit, body, _, _) = UnitOnGlobe(rt);
        var sensor = unit.Transform.Find("sensor")!.SceneObject;
        var heard = new List<string>();
        // All handlers write to the one list, so its order is the order in which they were called.
        NamedHandler Add(SceneObject on, string tag)
        {
            var h = on.AddComponent<NamedHandler>();
            h.Tag = tag;
            h.Heard = heard;
            return h;
        }
        var onSensor = Add(sensor, "sensor1");
        var onUnit = Add(unit, "unit1");
        Fall(rt, body, 60);

        List<string> OneStep()
        {
            heard.Clear();
            Fall(rt, body, 1);
            // Returns a copy, because the next call clears the shared list.
            return [.. heard];
        }
        // The trigger's own object first, then its rigid body's.
        Assert.Equal(["sensor1", "unit1"], OneStep());
        Add(unit, "unit2");
        Assert.Equal(["sensor1", "unit1", "unit2"], OneStep());
        // Added last but heard second: the order goes by object first, and by time of adding only
        // within an object.
        Add(sensor, "sensor2");
        Assert.Equal(["sensor1", "sensor2", "unit1", "unit2"], OneStep());
        // Unlike a scheduled destroy, a removal already counts in the very next step.
        sensor.RemoveComponent(onSensor);
        Assert.Equal(["sensor2", "unit1", "unit2"], OneStep());
        // A scheduled destroy takes effect at the end of the frame: that frame's step still calls it.
        Objects.Destroy(onUnit);
        Assert.Equal(["sensor2", "unit1", "unit2"], OneStep());
        Assert.Equal(["sensor2", "unit2"], OneStep());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        using var rt = PhysicsRig.Runtime();
        var (unit, body, unitLog, _) = UnitOnGlobe(rt);
        // Stands between the two recorders in the order of adding, so the second one hears the
        // enter only if the calls go on after the throw.
        unit.AddComponent<ThrowingHandler>();
        var second = unit.AddComponent<TriggerRecorder>();

        Fall(rt, body, 40);

        Assert.Contains("enter:Globe", second.Log);
        Assert.Contains(rt.Logger.FindSink<CaptureLogSink>()!.Entries, e => e.Exception is InvalidOperationException);
    }

    sealed class ThrowingHandler : ViewComponent, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }
    }
}
