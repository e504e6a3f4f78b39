namespace Spherefront.Engine;

/// <summary>Yield to wait while the condition holds; checked once per frame, from the next frame on.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
