namespace Spherefront.Engine;

/// <summary>Yield to wait until the condition holds; it is checked once per frame, from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
