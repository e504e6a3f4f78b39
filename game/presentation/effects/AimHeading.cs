using System.Numerics;
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>The aiming guns and turrets share: the heading toward what their unit aims at, level with the ground they stand on.</summary>
internal static class AimHeading
{
    /// <summary>
    /// The rotation that faces the linked entity's aimed target from <paramref name="from"/>, with
    /// <paramref name="up"/> as its up; null without a link, a target or a heading (the target straight above).
    /// </summary>
    public static Quaternion? TowardAimedTarget(EcsEntityLink? link, Vector3 from, Vector3 up)
    {
        if (link == null || ForwardController.AimedTargetPosition(link.entity) is not { } target) return null;
        var forward = GlobeMath.SafeNormalize(GlobeMath.ProjectOnPlane(target - from, up));
        if (forward == Vector3.Zero || up == Vector3.Zero) return null;
        return Rotations.LookRotation(forward, up);
    }
}
