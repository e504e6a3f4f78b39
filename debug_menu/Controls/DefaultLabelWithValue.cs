using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>The view of a key and its value; a <see cref="DefaultLabelWithValue{T}"/> drives it.</summary>
public sealed class DefaultLabelWithValue : ViewComponent
{
    public Text? keyText;
    public Text? valueText;
    [DoNotCopy] public Action? onStart;
    [DoNotCopy] public Action? onUpdate;

    protected override void Start() => onStart?.Invoke();

    protected override void Update() => onUpdate?.Invoke();
}
