using System.Numerics;
using Spherefront.Engine;

namespace Game.Content;

/// <summary>Turns its object slowly about the globe's axis, so the clouds hung under it drift.</summary>
public sealed class CloudDrift : ViewComponent
{
    /// <summary>Degrees per second of scaled time.</summary>
    public float Speed { get; set; } = 3f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * MathF.PI / 180f * Time.DeltaTime));
}
