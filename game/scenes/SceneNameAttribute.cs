namespace Game;

/// <summary>The engine's name of the scene that holds this controller.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
internal sealed class SceneNameAttribute : Attribute
{
    public readonly string sceneName;

    public SceneNameAttribute(string sceneName)
    {
        this.sceneName = sceneName;
    }
}
