namespace Spherefront.Engine.Physics;

/// <summary>One overlap change between a trigger and another shape, reported after a step.
/// <see cref="First"/> has the smaller id.</summary>
public readonly record struct TriggerEvent(TriggerPhase Phase, PhysicsShape First, PhysicsShape Second);
