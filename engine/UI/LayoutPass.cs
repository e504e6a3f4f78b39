namespace Spherefront.Engine.UI;

/// <summary>
/// Runs the layout of one tree: widths first (measure bottom-up, then place top-down), then heights,
/// so wrapped text can ask for its height at its final width. One layout group per object.
/// </summary>
public static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            Measure(root, axis);
            Place(root, axis);
        }
    }

    static void Measure(RectTransform rt, int axis)
    {
        if (!rt.SceneObject.ActiveSelf) return;
        foreach (var c in rt.Children)
            if (c is RectTransform child) Measure(child, axis);
        if (rt.SceneObject.GetComponent<LayoutGroup>() is { Enabled: true } g) g.CalculateAlong(axis);
    }

    static void Place(RectTransform rt, int axis)
    {
        if (!rt.SceneObject.ActiveSelf) return;
        var fitter = rt.SceneObject.GetComponent<ContentSizeFitter>();
        if (fitter is { Enabled: true }) fitter.Fit(rt, axis);
        if (rt.SceneObject.GetComponent<LayoutGroup>() is { Enabled: true } g) g.SetChildrenAlong(axis);
        foreach (var c in rt.Children)
            if (c is RectTransform child) Place(child, axis);
    }
}
