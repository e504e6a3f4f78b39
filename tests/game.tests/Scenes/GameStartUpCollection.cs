namespace Spherefront.Game.Tests.Scenes;

/// <summary>
/// Tests that run the game's start-up. It starts the analytics module, of which the process has one, so these
/// tests take turns rather than starting it from two threads at once.
/// </summary>
[CollectionDefinition(NAME)]
public sealed class GameStartUpCollection
{
    public const string NAME = "Game start-up";
}
