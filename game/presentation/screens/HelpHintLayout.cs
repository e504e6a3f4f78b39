using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// Places the two help hints for the screen's shape. Upright: the globe hint under the top bar, the build hint by
/// the equator, above the own base and the ground around it. Wide: both in a column at the left, beside the globe,
/// so neither covers the player's half.
/// </summary>
[RunOrder(-50)]
public sealed class HelpHintLayout : ViewComponent
{
    public const float UPRIGHT_WIDTH = 780f;
    public const float UPRIGHT_HEIGHT = 116f;
    public const float WIDE_WIDTH = 560f;
    public const float WIDE_HEIGHT = 170f;
    const float ROTATE_BELOW_TOP = 300f;
    const float BUILD_ABOVE_CENTRE = 20f;
    const float WIDE_MARGIN = 40f;
    const float WIDE_GAP = 200f;

    bool? m_wide;

    public RectTransform? Rotate { get; set; }
    public RectTransform? Build { get; set; }

    protected override void LateUpdate()
    {
        bool wide = Screen.Width > Screen.Height;
        if (m_wide == wide) return;
        m_wide = wide;
        if (wide)
        {
            Place(Rotate, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(WIDE_MARGIN, WIDE_GAP * 0.5f), new Vector2(WIDE_WIDTH, WIDE_HEIGHT));
            Place(Build, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(WIDE_MARGIN, -WIDE_GAP * 0.5f), new Vector2(WIDE_WIDTH, WIDE_HEIGHT));
        }
        else
        {
            var size = new Vector2(UPRIGHT_WIDTH, UPRIGHT_HEIGHT);
            Place(Rotate, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -ROTATE_BELOW_TOP), size);
            Place(Build, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, BUILD_ABOVE_CENTRE), size);
        }
    }

    static void Place(RectTransform? rect, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        if (rect == null || rect.IsDestroyed) return;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
    }
}
