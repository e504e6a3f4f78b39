namespace Game.Content;

/// <summary>Faces of a <see cref="LowPolyShapes.Box"/> in its own axes: top and bottom along Y, left and right along X, front and back along Z.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Left = 4,
    Right = 8,
    Front = 16,
    Back = 32,
}
