namespace Game;

/// <summary>Per-scene local physics requested with a load. The engine has one physics world per runtime, so only None has an effect today.</summary>
public enum LocalPhysicsMode
{
    None,
    Physics2D,
    Physics3D,
}
