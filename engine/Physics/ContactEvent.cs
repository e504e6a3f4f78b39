using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>Two solid shapes started touching during a step. <see cref="First"/> has the smaller id;
/// <see cref="Normal"/> points from <see cref="First"/> toward <see cref="Second"/>;
/// <see cref="RelativeVelocity"/> is the second body's velocity minus the first's, taken before the contact was solved.</summary>
public readonly record struct ContactEvent(PhysicsShape First, PhysicsShape Second, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
