using System.Numerics;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Copies templates into the battle scene.</summary>
internal static class SceneSpawner
{
    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, placed at a world position and rotation.</summary>
    public static SceneObject Spawn(SceneObject template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        return Objects.Instantiate(template, position, rotation, parent);
    }

    /// <summary>
    /// Like <see cref="Spawn"/>, but from the copies of the template that died under the same parent: a battle makes and
    /// loses thousands of units, and each fresh copy was some twenty objects of garbage.
    /// </summary>
    public static SceneObject SpawnPooled(SceneObject template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        return parent != null ? CopyPool.Take(template, parent, position, rotation) : Spawn(template, parent, position, rotation);
    }
}
