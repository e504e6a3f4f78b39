namespace Game.Simulation;

/// <summary>A unit's ground sensor (GroundDetector): gravity asks it whether the unit stands on the globe.</summary>
internal interface IGroundDetectorView : IGlobeColliderView
{
    bool TouchesTheGround { get; }
}
