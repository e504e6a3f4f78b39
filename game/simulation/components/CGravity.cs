/*
 * Per-entity force and ground flag; the flag is false by default.
 */
namespace Game;

public struct CGravity
{
    public float force;
    public bool onTheGround;
}
