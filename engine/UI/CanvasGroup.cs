namespace Spherefront.Engine.UI;

/// <summary>
/// Fades and locks a whole subtree: alpha multiplies down the hierarchy, and a group that is not
/// interactable or does not block raycasts passes that on to everything beneath it.
/// </summary>
public sealed class CanvasGroup : ViewComponent
{
    float m_alpha = 1f;

    public float Alpha { get => m_alpha; set => m_alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Start afresh here instead of inheriting the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined alpha of this object's groups and those above it.</summary>
    public static float EffectiveAlpha(SceneObject obj) => Combine(obj).alpha;

    /// <summary>Whether the groups on and above the object let it be used.</summary>
    public static bool AllowsInteraction(SceneObject obj) => Combine(obj).interactable;

    internal static (float alpha, bool interactable, bool blocks) Combine(SceneObject obj)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return (alpha, interactable, blocks);
    }
}
