/*
 * Plain value holding one health amount; a default instance carries zero.
 */
namespace Game;

public struct OnProvideHealth
{
    public float health;
}
