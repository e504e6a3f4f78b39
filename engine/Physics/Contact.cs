using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>
/// A collision as one side sees it: <see cref="Normal"/> points from <see cref="Other"/> toward <see cref="Own"/>,
/// <see cref="RelativeVelocity"/> is the other body's velocity minus this one's just before they met.
/// </summary>
public readonly record struct Contact(Collider Own, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
