namespace Game.Simulation;

/// <summary>A point-of-view aim stage (pan and tilt axes) of the free camera.</summary>
public interface IPovAimStage
{
    /// <summary>Maximum speed of the vertical (tilt) axis; 0 keeps the globe from turning vertically.</summary>
    float VerticalAxisMaxSpeed { get; set; }
}
