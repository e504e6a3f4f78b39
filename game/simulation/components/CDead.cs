/*
 * A tag without fields, so only having it or not matters.
 */
namespace Game;

public struct CDead
{
}
