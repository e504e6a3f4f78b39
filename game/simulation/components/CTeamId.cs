/*
 * TargetCandidates compares ids only for equality, so they need not be consecutive.
 */
namespace Game.Simulation;

public struct CTeamId
{
    public int teamId;
}
