/*
 * Passes a drop-down widget's index changes, and this component's start and frame updates, to
 * delegates, so that a plain class can drive the widget without being a component.
 */
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>The view of a drop-down; a <see cref="DefaultDropdown{T}"/> drives it through the three actions.</summary>
public sealed class DefaultDropdown : ViewComponent
{
    public Dropdown? dropdown;
    [DoNotCopy] public Action? onStart;
    [DoNotCopy] public Action? onUpdate;
    [DoNotCopy] public Action<int>? onIndexChanged;

    public Dropdown Widget => dropdown ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no drop-down widget");

    /// <summary>
    /// The widget must be assigned before Awake runs, or its index changes are never heard.
    /// </summary>
    protected override void Awake() => dropdown?.OnValueChanged.AddListener(OnIndexChanged);

    protected override void Start() => onStart?.Invoke();

    protected override void Update() => onUpdate?.Invoke();

    public void OnIndexChanged(int index) => onIndexChanged?.Invoke(index);
}
