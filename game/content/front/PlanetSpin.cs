using System.Numerics;
using Spherefront.Engine;

namespace Game;

/// <summary>Turns the front screens' planet about its own axis, in real time so it turns whatever the time scale.</summary>
public sealed class PlanetSpin : ViewComponent
{
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 6f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * MathF.PI / 180f * Time.UnscaledDeltaTime));
}
