/*
 * Turns the object a little in each late update, by speed times frame time, so the pace doesn't
 * depend on frame rate. Step holds the whole calculation and can be driven with any time span.
 */
using System.Numerics;
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Spins its object about one local axis at a steady speed (rotors, radar dishes).</summary>
public sealed class AlwaysRotate : ViewComponent
{
    RotationAxis m_axis = RotationAxis.Y;
    float m_rotationSpeed;

    public RotationAxis Axis { get => m_axis; set => m_axis = value; }
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed { get => m_rotationSpeed; set => m_rotationSpeed = value; }

    protected override void LateUpdate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        Vector3 axis;
        switch (m_axis)
        {
            case RotationAxis.X: axis = Vector3.UnitX; break;
            case RotationAxis.Y: axis = Vector3.UnitY; break;
            case RotationAxis.Z: axis = Vector3.UnitZ; break;
            // Any other axis value leaves the object unturned.
            default: return;
        }
        // At 90 degrees per second, a 0.02 s frame turns it 1.8 degrees.
        Transform.Rotate(axis, m_rotationSpeed * deltaTime, Space.Self);
    }
}
