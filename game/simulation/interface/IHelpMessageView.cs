namespace Game.Simulation;

/// <summary>A help message bubble (HelpMessage) that fades in at the start and out when its advice was followed.</summary>
public interface IHelpMessageView : ISceneView
{
    bool messageIsVisible { get; }
    void PlayAppearance();
    void PlayDisappearance();
    void SetVisible(bool visible);
}
