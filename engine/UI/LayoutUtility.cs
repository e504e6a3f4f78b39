/*
 * Answers what minimum, preferred and flexible size an object reports on an axis by asking its
 * enabled ILayoutElement components. The public getters share Get, which applies the priority rule
 * and falls back to 0 when nobody has an opinion. Results are therefore never negative, and the
 * preferred size is never below the minimum.
 */
namespace Spherefront.Engine.UI;

/// <summary>Reads the sizes an object offers to layout groups.</summary>
public static class LayoutUtility
{
    enum Kind { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, Kind.Min, 0);

    public static float GetPreferredSize(RectTransform rt, int axis) =>
        MathF.Max(GetMinSize(rt, axis), Get(rt, axis, Kind.Preferred, 0));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, Kind.Flexible, 0);

    /// <summary>Taken out of layouts: inactive, or marked to be ignored.</summary>
    public static bool IsIgnored(RectTransform rt)
    {
        if (!rt.SceneObject.ActiveSelf) return true;
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.IgnoreLayout;
    }

    /// <summary>
    /// Reused to avoid a new list per query. Size getters must not call back into Get, since that
    /// would change the list while it is being enumerated.
    /// </summary>
    [ThreadStatic] static List<ILayoutElement>? s_scratch;

    static float Get(RectTransform rt, int axis, Kind kind, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        var elements = s_scratch ??= new List<ILayoutElement>();
        elements.Clear();
        rt.SceneObject.GetComponents(elements);
        foreach (var e in elements)
        {
            if (e is ViewComponent v && !v.Enabled) continue;
            if (e is LayoutElement { IgnoreLayout: true }) continue;
            float value = (kind, axis) switch
            {
                (Kind.Min, 0) => e.MinWidth,
                (Kind.Min, _) => e.MinHeight,
                (Kind.Preferred, 0) => e.PreferredWidth,
                (Kind.Preferred, _) => e.PreferredHeight,
                (Kind.Flexible, 0) => e.FlexibleWidth,
                _ => e.FlexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority -1 does not hide a
            // lower-priority answer.
            if (value < 0) continue;
            // An answer of 50 at priority 1 beats 80 at priority 0; a second one of 70 at priority
            // 1 then replaces the 50.
            if (e.LayoutPriority > bestPriority) { bestPriority = e.LayoutPriority; best = value; }
            else if (e.LayoutPriority == bestPriority && value > best) best = value;
        }
        return best;
    }
}
