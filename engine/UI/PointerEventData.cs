using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// What a pointer handler is told. Positions and deltas are screen pixels with the origin at the lower-left
/// and y up, like canvas coordinates; <see cref="ScreenPosition"/> gives the backend's y-down pixels
/// (what camera rays take).
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame, in pixels, y up.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Position with y down from the top edge, as the backend and cameras use.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (handles down, up and click).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object first hit when the press began, before any handler was looked for.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object that takes drags for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>A click follows the release only while this holds (a drag of another object clears it).</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set to false in <see cref="IInitializePotentialDragHandler"/> to start dragging at once (sliders).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The press ended without a release: the pointer left the window or the target went away.</summary>
    public bool Cancelled { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ScrollDelta { get; internal set; }
}
