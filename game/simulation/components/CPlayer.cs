/*
 * Player identity and score; name is null until it is set.
 */
namespace Game;

public struct CPlayer
{
    public int id;
    public string name;
    public float score;
}
