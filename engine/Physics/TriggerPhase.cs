/*
 * Stage of a trigger overlap, carried by TriggerEvent after a step.
 */
namespace Spherefront.Engine.Physics;

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
