namespace Spherefront.Engine;

/// <summary>
/// Takes the game's clock from the frame: game time then moves in whole steps of <see cref="StepSeconds"/>,
/// however long the frames are. Each step is one frame of its own, whose fixed steps always all run, so a
/// run of steps is the same on a slow machine, a fast one and without a window.
/// </summary>
public interface IFrameClock
{
    /// <summary>Game seconds one step stands for.</summary>
    double StepSeconds { get; }

    /// <summary>
    /// How many steps the coming frame covers, given the real seconds since the last frame (capped) and the
    /// time scale. 0 holds game time still for a frame that is only drawn; with more than one, all but the
    /// last run before it without input and without drawing.
    /// </summary>
    int StepsDue(double realDelta, float timeScale);
}
