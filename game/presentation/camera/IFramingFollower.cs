namespace Game;

/// <summary>A virtual camera body that keeps its target framed from a set distance.</summary>
public interface IFramingFollower
{
    float cameraDistance { get; set; }
}
