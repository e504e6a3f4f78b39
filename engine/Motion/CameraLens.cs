namespace Spherefront.Engine.Motion;

/// <summary>The optics a virtual camera hands to the engine camera; which size applies depends on that camera's projection.</summary>
public sealed class CameraLens
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the view height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    public CameraLens Clone() => (CameraLens)MemberwiseClone();
}
