namespace Game.Presentation;

/// <summary>Which local axis a decoration spins about; the values are bit flags, and a combination spins nothing.</summary>
[Flags]
public enum RotationAxis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}
