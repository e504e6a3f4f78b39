namespace Game.Simulation;

/// <summary>A unit's ground sensor (GroundDetector): gravity asks it whether the unit stands on the globe.</summary>
public interface IGroundDetectorView : IGlobeColliderView
{
    bool TouchesTheGround { get; }
}
