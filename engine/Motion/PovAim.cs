using System.Numerics;

namespace Spherefront.Engine.Motion;

/// <summary>
/// Point-of-view aim: pan (yaw about world up) from the horizontal axis and tilt (pitch, positive looks down)
/// from the vertical axis, read from "Mouse X" and "Mouse Y" by default. With a framing follower body the
/// camera thus orbits its target.
/// </summary>
public sealed class PovAim : CameraAimStage
{
    public CameraAxis HorizontalAxis { get; private set; } = new("Mouse X", new Vector2(-180f, 180f), wrap: true, maxSpeed: 300f);
    // Pushing up tilts the view up, which is a smaller pitch.
    public CameraAxis VerticalAxis { get; private set; } = new("Mouse Y", new Vector2(-70f, 70f), wrap: false, maxSpeed: 300f, invertInput: true);

    /// <summary>Degrees the view turns about its own axis (180: upside down).</summary>
    public float Roll { get; set; }

    public override CameraAimStage Clone() =>
        new PovAim { HorizontalAxis = HorizontalAxis.Clone(), VerticalAxis = VerticalAxis.Clone(), Roll = Roll };

    public override void Mutate(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        var runtime = camera.Runtime ?? EngineRuntime.CurrentOrThrow;
        HorizontalAxis.Update(deltaTime, runtime);
        VerticalAxis.Update(deltaTime, runtime);
        state.Rotation = Rotations.FromEuler(VerticalAxis.Value, HorizontalAxis.Value, Roll);
    }
}
