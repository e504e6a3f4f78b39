using Spherefront.Engine;

namespace Game;

/// <summary>
/// Keeps its object alive across scene loads. When the object's scene is loaded again, the fresh copy
/// (same object name) removes itself and the survivor stays.
/// </summary>
public sealed class DontDestroy : ViewComponent
{
    protected override void Start()
    {
        var runtime = Runtime ?? EngineRuntime.CurrentOrThrow;
        foreach (var other in runtime.FindObjectsOfType<DontDestroy>())
        {
            // One already on its way out does not count, or two fresh copies would remove each other.
            if (other == this || !Objects.IsAlive(other)) continue;
            if (other.SceneObject.Name == SceneObject.Name)
            {
                Objects.Destroy(SceneObject);
                return;
            }
        }
        Objects.KeepAlive(SceneObject);
    }
}
