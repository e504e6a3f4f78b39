namespace Spherefront.Engine.Physics;

/// <summary>A Jitter2 shape that knows which of our shapes it stands for.</summary>
internal interface IShapeProxy
{
    PhysicsShape Handle { get; }
}
