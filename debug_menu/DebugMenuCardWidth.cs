using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>
/// Keeps the panel's card, stretched over its parent, no wider than <see cref="MaxWidth"/>: on a wide screen it
/// stays a column at the left, by the debug button, instead of rows running across the whole battle.
/// </summary>
public sealed class DebugMenuCardWidth : ViewComponent
{
    public float MaxWidth { get; set; }
    public float LeftMargin { get; set; }
    public float RightMargin { get; set; }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        var rect = UiObjects.EnsureRect(SceneObject);
        if (rect.ParentRect is not { } parent || MaxWidth <= 0) return;
        float right = MathF.Max(RightMargin, parent.Size.X - LeftMargin - MaxWidth);
        var offset = new Vector2(-right, rect.OffsetMax.Y);
        if (rect.OffsetMax != offset) rect.OffsetMax = offset;
    }
}
