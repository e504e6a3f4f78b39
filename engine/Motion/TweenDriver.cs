namespace Spherefront.Engine.Motion;

/// <summary>Advances a runtime's tweens each frame, after the ordinary updates.</summary>
[RunOrder(10_000)]
internal sealed class TweenDriver : ViewComponent
{
    [DoNotCopy] internal TweenRunner? Runner;

    protected override void Update() => Runner?.Update();
}
