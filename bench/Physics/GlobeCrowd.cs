using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Platform;

namespace Spherefront.Bench.Physics;

/// <summary>The scene-object version of <see cref="GlobeLayout"/>: a runtime with a globe and units laid out
/// on it, each a solid sphere with a rigid body, and the step every scene benchmark times.</summary>
public static class GlobeCrowd
{
    public static EngineRuntime NewRuntime() =>
        new(new NullBackend(), new EngineOptions { ConsoleLog = false, FixedDeltaTime = GlobeLayout.STEP });

    /// <summary>The globe, a static sphere on the default layer.</summary>
    public static SphereCollider AddGlobe()
    {
        var globe = new SceneObject("Globe").AddComponent<SphereCollider>();
        globe.Radius = GlobeLayout.GLOBE_RADIUS;
        return globe;
    }

    /// <summary>The sensor layer meets only the globe's, as the battle's ground triggers do.</summary>
    public static void SensorsMeetOnlyTheGlobe(PhysicsScene physics, int sensorLayer)
    {
        for (int layer = 0; layer < Layers.COUNT; layer++)
            physics.World.IgnoreLayerCollision(sensorLayer, layer, layer != Layers.DEFAULT);
    }

    /// <summary>A unit per layout point; <paramref name="decorate"/> adds what a benchmark wants on top.</summary>
    public static Rigidbody[] AddUnits(int count, int layer = Layers.DEFAULT, Transform? parent = null,
        Action<SceneObject>? decorate = null)
    {
        var positions = GlobeLayout.Positions(count);
        var units = new Rigidbody[count];
        for (int i = 0; i < count; i++)
        {
            var unit = new SceneObject("Unit", parent) { Layer = layer };
            unit.Transform.Position = positions[i];
            unit.AddComponent<SphereCollider>().Radius = GlobeLayout.UNIT_RADIUS;
            var body = unit.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            decorate?.Invoke(unit);
            units[i] = body;
        }
        return units;
    }

    /// <summary>A trigger sphere a little larger than the unit, on a child object.</summary>
    public static SceneObject AddGroundSensor(SceneObject unit, string name, int layer, float margin)
    {
        var sensor = new SceneObject(name, unit.Transform) { Layer = layer };
        var trigger = sensor.AddComponent<SphereCollider>();
        trigger.Radius = GlobeLayout.UNIT_RADIUS + margin;
        trigger.IsTrigger = true;
        return sensor;
    }

    /// <summary>Forces for this step, then one physics step.</summary>
    public static void DriveAndStep(PhysicsScene physics, Rigidbody[] units, bool moving)
    {
        foreach (var b in units)
            b.AddForce(GlobeLayout.Acceleration(b.Transform.Position, b.Velocity, moving), ForceMode.Acceleration);
        physics.Step(GlobeLayout.STEP);
    }
}
