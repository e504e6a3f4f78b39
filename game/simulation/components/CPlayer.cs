/*
 * Groups a player's id, name and score; name is null until assigned.
 */
namespace Game.Simulation;

public struct CPlayer
{
    public int id;
    public string name;
    public float score;
}
