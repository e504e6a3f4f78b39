namespace Spherefront.Engine.UI;

/// <summary>Small helpers for building user-interface objects in code.</summary>
public static class UiObjects
{
    /// <summary>The object's rectangle transform, put in place of its plain transform when needed.</summary>
    public static RectTransform EnsureRect(SceneObject obj) =>
        obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    /// <summary>A new child object with a rectangle transform.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var obj = new SceneObject(name, parent);
        return EnsureRect(obj);
    }
}
