using System.Runtime.CompilerServices;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea;

/// <summary>
/// Records which properties of which rectangles a component drives, so that other code (layouts, debugging
/// tools, tests) can ask before it writes one that would be overwritten on the next layout.
/// </summary>
public sealed class DrivenRectTransformTracker
{
    // Per rectangle, per driving component: what it claims. Weak keys: a destroyed rectangle leaves no trace.
    static readonly ConditionalWeakTable<RectTransform, Dictionary<object, EDrivenRectProperties>> s_claims = new();

    readonly List<(RectTransform Rect, object Driver)> m_driven = new();

    /// <summary>Claims <paramref name="properties"/> of <paramref name="rect"/> for <paramref name="driver"/>.</summary>
    public void Add(object driver, RectTransform rect, EDrivenRectProperties properties)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(rect);
        var claims = s_claims.GetOrCreateValue(rect);
        claims[driver] = (claims.TryGetValue(driver, out var had) ? had : EDrivenRectProperties.None) | properties;
        if (!m_driven.Contains((rect, driver))) m_driven.Add((rect, driver));
    }

    /// <summary>Releases every property this tracker claimed.</summary>
    public void Clear()
    {
        foreach (var (rect, driver) in m_driven)
            if (s_claims.TryGetValue(rect, out var claims)) claims.Remove(driver);
        m_driven.Clear();
    }

    /// <summary>Everything some component drives on the rectangle.</summary>
    public static EDrivenRectProperties GetDrivenProperties(RectTransform rect)
    {
        var all = EDrivenRectProperties.None;
        if (s_claims.TryGetValue(rect, out var claims))
            foreach (var p in claims.Values) all |= p;
        return all;
    }

    /// <summary>The components that drive something on the rectangle.</summary>
    public static IReadOnlyCollection<object> GetDrivers(RectTransform rect) =>
        s_claims.TryGetValue(rect, out var claims) ? claims.Keys.ToList() : [];
}
