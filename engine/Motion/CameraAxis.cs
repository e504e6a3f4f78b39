using System.Numerics;

namespace Spherefront.Engine.Motion;

/// <summary>
/// An angle driven by a named input axis: each update the value moves by input × <see cref="MaxSpeed"/> ×
/// frame time, then wraps around or is held inside <see cref="Range"/>. A max speed of 0 locks the axis.
/// </summary>
public sealed class CameraAxis
{
    float m_speed;

    public CameraAxis(string inputAxisName, Vector2 range, bool wrap, float maxSpeed, bool invertInput = false)
    {
        InputAxisName = inputAxisName;
        Range = range;
        Wrap = wrap;
        MaxSpeed = maxSpeed;
        InvertInput = invertInput;
    }

    /// <summary>Degrees.</summary>
    public float Value { get; set; }
    /// <summary>Lowest (x) and highest (y) value.</summary>
    public Vector2 Range { get; set; }
    /// <summary>Leaving one end of the range comes back in at the other (a full turn) instead of stopping there.</summary>
    public bool Wrap { get; set; }
    /// <summary>Degrees per second for one unit of input.</summary>
    public float MaxSpeed { get; set; }
    /// <summary>The input axis read each update; empty leaves <see cref="InputAxisValue"/> to whoever sets it.</summary>
    public string InputAxisName { get; set; }
    /// <summary>The input of the last update (read from the provider, or set by hand).</summary>
    public float InputAxisValue { get; set; }
    public bool InvertInput { get; set; }
    /// <summary>Seconds to reach full speed from rest; 0 follows the input at once.</summary>
    public float AccelerationTime { get; set; }
    /// <summary>Seconds to come to rest from full speed; 0 stops at once.</summary>
    public float DecelerationTime { get; set; }

    /// <summary>Degrees per second of the last update.</summary>
    public float Speed => m_speed;

    public CameraAxis Clone() => (CameraAxis)MemberwiseClone();

    public void Update(float deltaTime, EngineRuntime runtime)
    {
        if (!string.IsNullOrEmpty(InputAxisName)) InputAxisValue = CameraRigInput.GetAxis(InputAxisName, runtime);
        float input = InvertInput ? -InputAxisValue : InputAxisValue;
        float wanted = input * MaxSpeed;
        if (!float.IsFinite(wanted)) wanted = 0f;
        m_speed = Approach(m_speed, wanted, deltaTime);
        float value = Value + m_speed * deltaTime;

        float min = Math.Min(Range.X, Range.Y), max = Math.Max(Range.X, Range.Y);
        if (Wrap && max > min)
        {
            float span = max - min;
            value = min + ((value - min) % span + span) % span;
        }
        else if (value < min || value > max)
        {
            value = Math.Clamp(value, min, max);
            m_speed = 0f;
        }
        Value = value;
    }

    float Approach(float current, float wanted, float deltaTime)
    {
        bool speedingUp = MathF.Abs(wanted) > MathF.Abs(current) && (current == 0f || MathF.Sign(wanted) == MathF.Sign(current));
        float time = speedingUp ? AccelerationTime : DecelerationTime;
        if (time <= 0f) return wanted;
        float step = MathF.Abs(MaxSpeed) / time * deltaTime;
        if (MathF.Abs(wanted - current) <= step) return wanted;
        return current + MathF.Sign(wanted - current) * step;
    }
}
