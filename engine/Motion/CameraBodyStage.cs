namespace Spherefront.Engine.Motion;

/// <summary>Decides where a virtual camera stands, after the aim stage has set its orientation.</summary>
public abstract class CameraBodyStage
{
    public abstract void Mutate(VirtualCamera camera, ref CameraState state, float deltaTime);

    /// <summary>An independent copy, for a virtual camera copied from a template.</summary>
    public virtual CameraBodyStage Clone() => (CameraBodyStage)MemberwiseClone();
}
