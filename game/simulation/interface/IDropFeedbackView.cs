using System.Numerics;

namespace Game.Simulation;

/// <summary>Tells the player why a drop was refused; the building buttons' system calls it, a view answers.</summary>
public interface IDropFeedbackView
{
    /// <param name="screenPosition">Pixels from the bottom-left corner (y up).</param>
    void OnDropRefused(Vector2 screenPosition, PlacementRefusal refusal);
}
