using Spherefront.Engine;

namespace UDM;

/// <summary>
/// One template per kind of element the builder makes. <see cref="DefaultContainerTemplates.Create"/> builds
/// the game's look in code; another look is another registry.
/// </summary>
public sealed class DefaultContainerRegistry
{
    public SceneObject? button;
    public SceneObject? checkBox;
    public SceneObject? toggleButton;
    public SceneObject? floatSlider;
    public SceneObject? intSlider;
    public SceneObject? label;
    public SceneObject? labelWithValue;
    public SceneObject? dropdown;
    public SceneObject? separator;
    public SceneObject? emptyContainerIf;
    public SceneObject? emptyContainerBackground;
    public SceneObject? emptyContainerHorizontal;
    public SceneObject? emptyContainerVertical;
    public SceneObject? customCallbacks;
    public SceneObject? debugMenuSection;

    /// <summary>Copies the template <paramref name="name"/> under <paramref name="parent"/>; a missing one is a clear error.</summary>
    internal static SceneObject Create(SceneObject? template, string name, Transform parent) =>
        Objects.Instantiate(template ?? throw new InvalidOperationException($"the debug menu's registry has no \"{name}\" template"), parent);

    /// <summary>Copies a template and returns its <typeparamref name="T"/>.</summary>
    internal static T Create<T>(SceneObject? template, string name, Transform parent) where T : class =>
        Create(template, name, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"the debug menu's \"{name}\" template has no {typeof(T).Name}");
}
