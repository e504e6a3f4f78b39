using Spherefront.Engine.Motion;

namespace Game.Common;

public static class AnimationExtensions
{
    /// <summary>
    /// Makes <paramref name="animationClip"/> the player's default clip, played automatically, and plays it from
    /// its start; whether playing started. Without a clip the player is left as it was and the answer is false.
    /// </summary>
    public static bool SetAndAutoPlay(this ClipPlayer animation, AnimationClip? animationClip)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (animationClip == null) return false;
        animation.Stop();
        animation.Clip = animationClip;
        animation.PlayAutomatically = true;
        return animation.Play(animationClip.Name);
    }
}
