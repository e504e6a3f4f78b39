using Spherefront.Engine;

namespace Game;

/// <summary>Finds a view interface on a scene reference that the scene holds by its engine base type.</summary>
static class ViewLookup
{
    /// <summary>The component itself when it implements T, else a component of its object that does.</summary>
    public static T? Find<T>(Component? reference) where T : class
    {
        if (reference == null || reference.IsDestroyed)
        {
            return null;
        }
        return reference as T ?? reference.SceneObject.GetComponent<T>();
    }
}
