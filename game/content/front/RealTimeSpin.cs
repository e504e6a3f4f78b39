using System.Numerics;
using Spherefront.Engine;

namespace Game.Content;

/// <summary>
/// Turns its object about an axis of its parent in real time, so the front screens' planet and the lobby's loading
/// ring keep turning whatever the game's time scale.
/// </summary>
internal sealed class RealTimeSpin : ViewComponent
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 6f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation,
            Quaternion.CreateFromAxisAngle(Axis, Speed * MathF.PI / 180f * Time.UnscaledDeltaTime));
}
