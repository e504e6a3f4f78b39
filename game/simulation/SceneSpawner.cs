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
}
