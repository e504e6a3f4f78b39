using System.Numerics;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Tests.Physics;

/// <summary>A headless runtime where every frame runs exactly one 0.02 s physics step, and small scene builders.</summary>
internal static class PhysicsRig
{
    public const float DT = 0.02f;

    public static EngineRuntime Runtime() => new(new NullBackend(), new EngineOptions
    {
        ConsoleLog = false,
        CaptureLog = true,
        FixedFrameTime = DT,
        FixedDeltaTime = DT,
    });

    public static SceneObject Globe(float radius = 5f)
    {
        var globe = new SceneObject("Globe");
        globe.AddComponent<SphereCollider>().Radius = radius;
        return globe;
    }

    /// <summary>A radius-0.5 ball with a rigid body that does not roll.</summary>
    public static (SceneObject obj, Rigidbody body, SphereCollider collider) Ball(string name, Vector3 at, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = at;
        var collider = obj.AddComponent<SphereCollider>();
        var body = obj.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        return (obj, body, collider);
    }

    /// <summary>Pulls a body toward the globe centre every fixed step, like unit gravity does.</summary>
    public static void PullToCentre(this Rigidbody body, float acceleration = 20f) =>
        body.AddForce(-Vector3.Normalize(body.Transform.Position) * acceleration, ForceMode.Acceleration);
}
