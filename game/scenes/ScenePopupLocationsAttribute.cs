namespace Game;

/// <summary>A popup of this controller may only open while at least one of these controllers' scenes is loaded.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
internal sealed class ScenePopupLocationsAttribute : Attribute
{
    public readonly Type[] sceneTypes;

    public ScenePopupLocationsAttribute(params Type[] sceneTypes)
    {
        this.sceneTypes = sceneTypes;
    }
}
