using System.Numerics;

namespace Spherefront.Engine.Motion;

/// <summary>The pose a virtual camera's stages work on, in world space.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;

    public CameraState(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
