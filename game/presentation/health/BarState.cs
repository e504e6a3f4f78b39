/*
 * Holds the references and settings one health bar is drawn from, copied out of its UnitHealthBar,
 * whose setters keep the copy current. BarPlacing's walk runs Refresh on it in late update, and
 * UnitHealthBar.Refresh runs the same code on demand.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>What a <see cref="UnitHealthBar"/> places and fills, in one struct for the walk over every bar.</summary>
public struct BarState : IViewState
{
    public UnitHealthBar? owner;
    public EcsEntityLink? link;
    public Transform? unitCenter;
    public Transform? barCenter;
    public Image? fillImage;
    public Transform? fillBar;
    public bool showWhenFull;
    public Transform? camera;
    /// <summary>
    /// Measured once in the bar's Start, from unit centre to bar centre; zero until then.
    /// </summary>
    public float distance;
    public int joinedFrame;

    public readonly ViewComponent? Owner => owner;

    public int JoinedFrame { readonly get => joinedFrame; set => joinedFrame = value; }

    /// <summary>Shows, places and fills the bar for the entity's health now.</summary>
    public readonly void Refresh()
    {
        if (link == null || unitCenter == null || barCenter == null) return;
        var entity = link.entity;
        if (!entity.IsAlive() || !entity.Has<CHealth>()) return;

        float fraction = entity.Get<CHealth>().percentage;
        bool visible = showWhenFull || UnitHealthBar.IsDamaged(entity.Get<CHealth>());
        if (barCenter.SceneObject.ActiveSelf != visible) barCenter.SceneObject.SetActive(visible);
        // A hidden bar keeps its old place and fill; the call that shows it again updates both.
        if (!visible) return;

        var c = unitCenter.Position;
        var outward = GlobeMath.SafeNormalize(c);
        var rotation = camera != null && !camera.IsDestroyed ? camera.Rotation : barCenter.Rotation;
        // Heights are taken from the origin: a unit centre at (0, 10, 0) with distance 2 puts the
        // bar at (0, 12, 0).
        barCenter.SetPositionAndRotation(c + outward * distance, rotation);
        if (fillImage != null && fillImage.FillAmount != fraction) fillImage.FillAmount = fraction;
        if (fillBar != null && fillBar.LocalScale.X != fraction) fillBar.LocalScale = new Vector3(fraction, 1f, 1f);
    }
}
