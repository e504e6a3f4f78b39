using System.Numerics;

namespace Spherefront.Engine.Motion;

/// <summary>Keeps the camera <see cref="CameraDistance"/> behind its follow target along the view direction, so the target stays centred.</summary>
public sealed class FramingFollower : CameraBodyStage
{
    public float CameraDistance { get; set; } = 10f;
    /// <summary>Added to the target's position, in world space.</summary>
    public Vector3 TrackedObjectOffset { get; set; }

    public override void Mutate(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        var target = camera.Follow;
        if (target == null || target.IsDestroyRequested) return;
        state.Position = target.Position + TrackedObjectOffset - state.Forward * CameraDistance;
    }
}
