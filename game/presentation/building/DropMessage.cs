using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// Says at the drop point why a drop built nothing: a short line that rises a little and fades, kept inside the
/// safe area. The view sits on a full-screen rectangle of the battle's canvas; its bubble is shown only while it speaks.
/// </summary>
public sealed class DropMessage : ViewComponent, IDropFeedbackView
{
    public const float SHOW_SECONDS = 1.6f;
    const float RISE = 60f;
    // Lifted off the finger so the finger does not cover it.
    const float ABOVE_FINGER = 90f;

    float m_left;
    Vector2 m_at;

    /// <summary>The bubble that moves: anchored at the canvas's bottom-left corner, pivot in its middle.</summary>
    public RectTransform? Box { get; set; }
    public Text? Label { get; set; }
    public CanvasGroup? Group { get; set; }
    public string Shown => Label?.Value ?? "";
    public bool Visible => m_left > 0f;

    public static string? TextOf(PlacementRefusal refusal) => refusal switch
    {
        PlacementRefusal.OffThePlanet => "Drop it on the planet",
        PlacementRefusal.EnemyHalf => "Enemy half",
        PlacementRefusal.FrontLine => "Too close to the front line",
        PlacementRefusal.NearOwnBase => "Too close to your base",
        PlacementRefusal.NearFactory => "Too close to a factory",
        _ => null,
    };

    protected override void Start()
    {
        if (Group != null) Group.Alpha = 0f;
        Box?.SceneObject.SetActive(false);
    }

    /// <param name="screenPosition">Pixels from the bottom-left corner (y up).</param>
    public void OnDropRefused(Vector2 screenPosition, PlacementRefusal refusal)
    {
        if (TextOf(refusal) is not { } text || Label == null || Box == null) return;
        Label.Value = text;
        float scale = Label.Canvas?.ScaleFactor is float s && s > 0f ? s : 1f;
        var safe = Screen.SafeArea;
        var low = new Vector2(safe.X, safe.Y) / scale + Box.SizeDelta * 0.5f;
        var high = new Vector2(safe.XMax, safe.YMax) / scale - Box.SizeDelta * 0.5f - new Vector2(0f, RISE);
        // Kept whole inside the safe area, even for a drop at the screen's edge or under a notch.
        var p = screenPosition / scale + new Vector2(0f, ABOVE_FINGER);
        m_at = Vector2.Clamp(p, low, Vector2.Max(low, high));
        m_left = SHOW_SECONDS;
        Box.SceneObject.SetActive(true);
        Place();
        GameSounds.Play(GameSounds.REFUSED);
    }

    protected override void LateUpdate()
    {
        if (m_left <= 0f) return;
        // Unscaled: the message belongs to the touch, not to the battle's clock.
        m_left = MathF.Max(0f, m_left - Time.UnscaledDeltaTime);
        Place();
    }

    void Place()
    {
        if (Box == null) return;
        float t = 1f - m_left / SHOW_SECONDS;
        Box.AnchoredPosition = m_at + new Vector2(0f, RISE * t);
        if (Group != null) Group.Alpha = m_left <= 0f ? 0f : MathF.Min(1f, m_left / (SHOW_SECONDS * 0.35f));
        if (m_left <= 0f) Box.SceneObject.SetActive(false);
    }
}
