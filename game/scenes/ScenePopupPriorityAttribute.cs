namespace Game;

/// <summary>Ranks requests of the same kind against each other; higher wins.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
internal sealed class ScenePopupPriorityAttribute : Attribute
{
    public readonly int scenePriority;

    public ScenePopupPriorityAttribute(int scenePriority)
    {
        this.scenePriority = scenePriority;
    }
}
