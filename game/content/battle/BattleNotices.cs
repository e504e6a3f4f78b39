/*
 * Assembles two notices under one root stretched over the HUD: a card with a title, a message and
 * a leave button above a full-screen veil, and a smaller pill with one text. Build puts a
 * NoticeCard component on the root, creates the pieces, hands them to that component and switches
 * them off. All the texts except the button's start empty, so whatever drives the returned
 * component has to fill them. The HUD's help messages are looked up by path, so they must exist
 * before Build runs.
 */
using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Builds the card and the pill a shared battle speaks through, over the rest of the HUD and inside the safe
/// area, centred where the globe is: clear of the top bar, the hints' places and the build icons at either
/// orientation. Both start hidden.
/// </summary>
public static class BattleNotices
{
    public const string NAME = "Battle Notices";
    public const string CARD_NAME = "Notice Card";
    public const string PILL_NAME = "Notice Pill";
    public const string LEAVE_BUTTON_NAME = "Notice Leave Button";
    public const float CARD_WIDTH = 860f, CARD_HEIGHT = 520f;
    public const float PILL_WIDTH = 800f, PILL_HEIGHT = 140f;

    static readonly Color s_dim = new(0.01f, 0.02f, 0.08f, 0.62f);
    static readonly Color s_card = new(0.05f, 0.08f, 0.2f, 0.94f);
    static readonly Color s_stripe = new(0.86f, 0.22f, 0.24f, 1f);
    static readonly Color s_soft = new(0.88f, 0.92f, 1f, 1f);
    static readonly Color s_shadow = new(0f, 0f, 0.05f, 0.35f);

    /// <param name="onLeave">What the card's way out does: leave the battle for the lobby (or the front screens).</param>
    public static NoticeCard Build(Canvas hud, Action onLeave)
    {
        var root = UiFactory.Rect(NAME, hud.RectTransform);
        root.Stretch();
        // The view sits on the root, which stays active, so switching the veil, card and pill off
        // does not switch off the component that holds them.
        var view = root.SceneObject.AddComponent<NoticeCard>();

        // Blocks the globe's touch area too: behind a stopped battle there is nothing to do.
        var veil = UiFactory.Panel(root, s_dim, name: "Notice Veil");
        veil.RectTransform.Stretch();
        var safe = SafeAreaContainer.Create(root).RectTransform;

        var card = UiFactory.Panel(safe, s_card, 52f, CARD_NAME);
        // Presses beside the leave button fall through the card to the veil, which still catches
        // them.
        card.RaycastTarget = false;
        Centre(card.RectTransform, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        Shadow(card.SceneObject);
        var stripe = UiFactory.Panel(card.RectTransform, s_stripe, 6f, "Stripe");
        stripe.RaycastTarget = false;
        stripe.RectTransform.AnchorMin = new Vector2(0.5f, 1f);
        stripe.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        stripe.RectTransform.SizeDelta = new Vector2(140f, 12f);
        stripe.RectTransform.AnchoredPosition = new Vector2(0f, -36f);
        var title = UiFactory.Label(card.RectTransform, "", 54f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Notice Title");
        title.Wrap = TextWrap.Overflow;
        // The insets run left, right, bottom, top: 520 - 130 = 390 from the bottom and 50 from the
        // top leave a title band 80 high.
        title.RectTransform.Stretch(40f, 40f, CARD_HEIGHT - 130f, 50f);
        var message = UiFactory.Label(card.RectTransform, "", 38f, color: s_soft, alignment: TextAnchor.MiddleCenter, name: "Message");
        // The message gets 520 - 190 - 140 = 190 units of height, starting 10 below the title band
        // and ending 20 above the button.
        message.RectTransform.Stretch(60f, 60f, 190f, 140f);
        var leave = UiFactory.Button(card.RectTransform, "LEAVE", onLeave, name: LEAVE_BUTTON_NAME);
        var leaveRect = UiObjects.EnsureRect(leave.SceneObject);
        leaveRect.AnchorMin = leaveRect.AnchorMax = new Vector2(0.5f, 0f);
        // With pivot and anchor both on the bottom edge, the offset of 50 is the gap under the
        // button, which therefore spans 50 to 170.
        leaveRect.Pivot = new Vector2(0.5f, 0f);
        leaveRect.SizeDelta = new Vector2(460f, 120f);
        leaveRect.AnchoredPosition = new Vector2(0f, 50f);

        // A corner radius of half the height, 70, makes the ends full half circles.
        var pill = UiFactory.Panel(safe, s_card, PILL_HEIGHT / 2f, PILL_NAME);
        pill.RaycastTarget = false;
        Centre(pill.RectTransform, new Vector2(PILL_WIDTH, PILL_HEIGHT));
        Shadow(pill.SceneObject);
        var pillText = UiFactory.Label(pill.RectTransform, "", 40f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Message");
        pillText.RectTransform.Stretch(40f, 40f, 10f, 10f);

        view.Veil = veil.SceneObject;
        view.Card = card.SceneObject;
        view.Pill = pill.SceneObject;
        view.CardTitle = title;
        view.CardMessage = message;
        view.PillMessage = pillText;
        // Hints stays null when the path finds nothing.
        view.Hints = hud.Transform.Find(BattleHud.SCREEN_UI_PATH + "/" + BattleScreens.HELP_MESSAGES_NAME)?.SceneObject;
        veil.SceneObject.SetActive(false);
        card.SceneObject.SetActive(false);
        pill.SceneObject.SetActive(false);
        return view;
    }

    static void Shadow(SceneObject obj)
    {
        var shadow = obj.AddComponent<Shadow>();
        shadow.EffectColor = s_shadow;
        shadow.EffectDistance = new Vector2(0f, -8f);
    }

    static void Centre(RectTransform rect, Vector2 size)
    {
        // Equal anchors make SizeDelta the actual size; with spread anchors it would be added to
        // the parent's extent.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
