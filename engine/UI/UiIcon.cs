namespace Spherefront.Engine.UI;

/// <summary>Built-in icons drawn as meshes, so screens need no image files for the common symbols.</summary>
public enum UiIcon
{
    None,
    Soldier,
    Tank,
    Drone,
    Play,
    Hand,
    Gear,
    Check,
    Cross,
}
