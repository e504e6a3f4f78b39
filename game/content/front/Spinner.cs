using System.Numerics;
using Spherefront.Engine;

namespace Game;

/// <summary>Turns a loading ring in real time, so it keeps turning while the game's time is stopped.</summary>
public sealed class Spinner : ViewComponent
{
    /// <summary>Degrees per second, clockwise on screen.</summary>
    public float Speed { get; set; } = 300f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Speed * MathF.PI / 180f * Time.UnscaledDeltaTime));
}
