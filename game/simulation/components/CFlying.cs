/*
 * A marker without data, tested by its presence on an entity.
 */
namespace Game;

public struct CFlying
{
}
