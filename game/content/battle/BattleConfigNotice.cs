using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// The banner under the top bar that says the battle configuration had problems (and where to look), so
/// a broken file never passes for a working one. Red when no battle can run.
/// </summary>
internal static class BattleConfigNotice
{
    public const string NAME = "Config Notice";
    static readonly Color s_warning = new(0.45f, 0.25f, 0.02f, 0.9f);
    static readonly Color s_fatal = new(0.55f, 0.05f, 0.08f, 0.94f);

    /// <summary>Adds the banner when the report has something to say; null otherwise.</summary>
    public static Image? Build(RectTransform root, BattleConfigReport? report)
    {
        if (report?.Notice is not { } notice) return null;
        var panel = UiFactory.Panel(root, report.Unusable != null ? s_fatal : s_warning, 28f, NAME);
        panel.RaycastTarget = false;
        var rect = panel.RectTransform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-60f, report.Unusable != null ? 220f : 120f);
        rect.AnchoredPosition = new Vector2(0f, -200f);
        var label = UiFactory.Label(rect, notice, 30f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Message");
        label.RectTransform.Stretch();
        label.RectTransform.SizeDelta = new Vector2(-40f, -20f);
        return panel;
    }
}
