/*
 * Carries no data; its presence on an entity is the information.
 */
namespace Game;

public struct CBelongsToMe
{
}
