/*
 * Turns pointer callbacks into text entries such as "A:down", so a test can compare a whole event
 * sequence, order included, with one list. The interfaces a recorder implements decide which
 * events stop at its object and which go on to a parent.
 */
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared list, tagged with its object's name.</summary>
sealed class EventRecorder : ViewComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerCancelHandler
{
    public List<string> Log = new();
    string N => SceneObject.Name;
    public void OnPointerDown(PointerEventData e) => Log.Add($"{N}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{N}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{N}:click");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{N}:begin");
    /// <summary>
    /// Deltas are rounded to whole pixels, so a move of (2, 0) reads "A:drag 2,0" whatever small
    /// float error it carries.
    /// </summary>
    public void OnDrag(PointerEventData e) => Log.Add($"{N}:drag {e.Delta.X:0},{e.Delta.Y:0}");
    public void OnEndDrag(PointerEventData e) => Log.Add($"{N}:end{(e.Cancelled ? " cancelled" : "")}");
    public void OnPointerCancel(PointerEventData e) => Log.Add($"{N}:cancel");
}

/// <summary>Takes clicks only.</summary>
sealed class ClickRecorder : ViewComponent, IPointerClickHandler
{
    public List<string> Log = new();
    public void OnPointerClick(PointerEventData e) => Log.Add($"{SceneObject.Name}:click");
}
