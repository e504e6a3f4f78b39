/*
 * Forwards engine callbacks to delegates that a test assigns once the component is added; a null
 * delegate is skipped, so a test sets just those it needs.
 */
namespace Spherefront.Engine.Tests;

/// <summary>Runs test code from its callbacks.</summary>
internal sealed class ActionComponent : ViewComponent
{
    public Action? OnStart, OnUpdate, OnFixedUpdate, OnLateUpdate, OnDestroyed;

    protected override void Start() => OnStart?.Invoke();
    protected override void Update() => OnUpdate?.Invoke();
    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();
    protected override void LateUpdate() => OnLateUpdate?.Invoke();
    protected override void OnDestroy() => OnDestroyed?.Invoke();
}
