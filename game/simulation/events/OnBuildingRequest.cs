/*
 * Queued by SBuildingButtons on the button's entity when no battle is shared.
 */
using System.Numerics;

namespace Game.Simulation;

public struct OnBuildingRequest
{
    public int teamId;
    public UnitType unitType;
    public Vector3 position;
}
