using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>Where a ray met a shape; <see cref="Distance"/> is along the normalised ray direction.</summary>
public readonly record struct PhysicsRayHit(PhysicsShape Shape, Vector3 Point, Vector3 Normal, float Distance);
