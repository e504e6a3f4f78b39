namespace Game;

/// <summary>Base of every scene's settings; each controller has its own subclass whose parameterless constructor gives the defaults.</summary>
public abstract class SceneSettings
{
}
