using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Where one <see cref="GlobeHorizonCulling"/> stands and what it last decided, for the walk over all of them.</summary>
public struct HorizonState : IViewState
{
    public GlobeHorizonCulling? owner;
    public Transform? transform;
    public float radius;
    public bool hidden;
    public int joinedFrame;

    public readonly ViewComponent? Owner => owner;

    public int JoinedFrame { readonly get => joinedFrame; set => joinedFrame = value; }
}
