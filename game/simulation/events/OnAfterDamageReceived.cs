/*
 * Plain value holding one damage amount; a default instance carries zero.
 */
namespace Game;

public struct OnAfterDamageReceived
{
    public float damage;
}
