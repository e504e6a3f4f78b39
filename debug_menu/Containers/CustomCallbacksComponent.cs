using Spherefront.Engine;

namespace UDM;

/// <summary>Relays its object's start and frame updates to plain objects that have no object of their own.</summary>
public sealed class CustomCallbacksComponent : ViewComponent
{
    public event Action? OnStart;
    public event Action? OnUpdate;

    protected override void Start() => OnStart?.Invoke();

    protected override void Update() => OnUpdate?.Invoke();
}
