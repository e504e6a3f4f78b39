namespace Spherefront.Engine;

/// <summary>Where in the frame the runtime is, in the order the steps run.</summary>
public enum FramePhase
{
    Idle,
    Input,
    FixedStep,
    Update,
    Routines,
    LateUpdate,
    EndOfFrame,
    Render,
}
