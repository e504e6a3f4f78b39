/*
 * Plain value holding one healing amount; a default instance carries zero.
 */
namespace Game;

public struct OnAfterHealingReceived
{
    public float healing;
}
