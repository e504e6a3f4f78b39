/*
 * Team number; LevelSetup maps 1 to baseTeam1, other values to baseTeam2.
 */
namespace Game;

public struct CTeamId
{
    public int teamId;
}
