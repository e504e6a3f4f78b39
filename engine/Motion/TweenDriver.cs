namespace Spherefront.Engine.Motion;

/// <summary>Advances a runtime's tweens each frame, after the ordinary updates.</summary>
[RunOrder(10_000)]
internal sealed class TweenDriver : ViewComponent
{
    [DoNotCopy] internal TweenRunner? m_runner;

    protected override void Update() => m_runner?.Update();
}
