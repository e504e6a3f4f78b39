using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>The rigid bodies of a unit: on its scene object and all active descendants, in hierarchy order.</summary>
static class UnitBodies
{
    /// <summary>Asked for every unit on every step, so the unit keeps the list until its hierarchy changes.</summary>
    public static ReadOnlySpan<Rigidbody> Of(SceneObject unit) => unit.GetComponentsInChildrenCached<Rigidbody>();
}
