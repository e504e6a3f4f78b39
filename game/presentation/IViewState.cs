using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>A view's state as the walk over every view of its kind holds it.</summary>
public interface IViewState
{
    /// <summary>The view the state belongs to.</summary>
    ViewComponent? Owner { get; }

    /// <summary>The frame it joined during a late step, so it waits for the next walk; -1 otherwise.</summary>
    int JoinedFrame { get; set; }
}
