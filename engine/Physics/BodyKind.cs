namespace Spherefront.Engine.Physics;

/// <summary>How a physics body takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Moved by forces and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by code; pushes dynamic bodies but is not pushed back.</summary>
    Kinematic,
    /// <summary>Never moves by itself (ground, walls, fixed scenery).</summary>
    Static,
}
