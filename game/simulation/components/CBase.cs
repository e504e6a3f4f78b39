/*
 * Holds no data, so only its presence on an entity counts.
 */
namespace Game;

public struct CBase
{
}
