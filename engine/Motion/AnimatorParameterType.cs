namespace Spherefront.Engine.Motion;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a driver consumes it or it is reset.</summary>
    Trigger,
}
