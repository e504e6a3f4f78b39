using System.Globalization;

namespace Game.Simulation;

/// <summary>
/// The values a configuration field may take; the loader reports any other value with the field's
/// path and uses the shipped value instead. Applies to both ends of a <see cref="MinMaxValue"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValidRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    /// <summary>The minimum itself is not allowed (a health or a radius of 0).</summary>
    public bool AboveMin { get; init; }

    public bool Allows(double value) =>
        double.IsFinite(value) && (AboveMin ? value > Min : value >= Min) && value <= Max;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        AboveMin ? "above {0} and at most {1}" : "from {0} to {1}", Min, Max);
}
