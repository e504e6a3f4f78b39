namespace Spherefront.Engine.Motion;

/// <summary>Decides where a virtual camera looks. It runs before the body stage, which places the camera from that orientation.</summary>
public abstract class CameraAimStage
{
    public abstract void Mutate(VirtualCamera camera, ref CameraState state, float deltaTime);

    /// <summary>An independent copy, for a virtual camera copied from a template.</summary>
    public virtual CameraAimStage Clone() => (CameraAimStage)MemberwiseClone();
}
