using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>Physics queries and settings of the current runtime.</summary>
public static class Physics
{
    public const int ALL_LAYERS = ~0;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << IGNORE_RAYCAST_LAYER);
    const int IGNORE_RAYCAST_LAYER = 2;

    /// <summary>The current runtime's physics.</summary>
    public static PhysicsScene Scene =>
        PhysicsScene.Of(EngineRuntime.Current) ?? throw new InvalidOperationException("physics needs a current runtime");

    /// <summary>Nearest non-trigger collider on a layer in <paramref name="layerMask"/> along the ray, within <paramref name="maxDistance"/>.
    /// Colliders the ray starts inside are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Scene.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS, bool hitTriggers = false) =>
        Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS) =>
        Scene.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Stops (or restarts) collisions and trigger reports between two colliders, also when they already touch.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => PhysicsScene.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsScene.GetIgnoreCollision(a, b);

    /// <summary>Stops (or restarts) collisions and trigger reports between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Scene.World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Scene.World.GetIgnoreLayerCollision(layerA, layerB);
}
