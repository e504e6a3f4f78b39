namespace Spherefront.Engine.Motion;

/// <summary>
/// Procedural animation fed by an <see cref="Animator"/>'s parameters. Components implementing it on the
/// animator's object or its active descendants (and drivers added with <see cref="Animator.AddDriver"/>) are
/// called once per frame by the animator; a disabled view component is skipped.
/// </summary>
public interface IAnimatorDriver
{
    /// <param name="deltaTime">The frame's time for this animator (scaled or unscaled, times its speed).</param>
    void Animate(Animator animator, float deltaTime);
}
