using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game;

/// <summary>The rigid bodies of a unit: on its scene object and all descendants, in hierarchy order.</summary>
static class UnitBodies
{
    public static void Collect(SceneObject unit, List<Rigidbody> into)
    {
        into.Clear();
        unit.GetComponentsInChildren(into);
    }
}
