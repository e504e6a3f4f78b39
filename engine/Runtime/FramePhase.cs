namespace Spherefront.Engine;

/// <summary>Where in the frame the runtime is, in the order the steps run.</summary>
public enum FramePhase
{
    Idle,
    Input,
    FixedStep,
    /// <summary>Components enabled since the last start step get their Start (just before the updates).</summary>
    Start,
    Update,
    Routines,
    LateUpdate,
    EndOfFrame,
    Render,
}
