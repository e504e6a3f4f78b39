using System.Numerics;
using Ovlan.SafeArea;
using Ovlan.UIGoodies;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Builds the battle's framing screens into the HUD: the two help messages, the pre-fight play button
/// over a dimmed screen and the result screen with its continue button. The play button and the
/// result screen start switched off: the battle's systems switch them on when they are wanted. Dimmed covers
/// reach over the whole screen; what is read or pressed sits in a safe-area container.
/// </summary>
public static class BattleScreens
{
    public const string ROTATE_HELP_NAME = "Rotate Planet Help";
    public const string BUILD_HELP_NAME = "Build Factory Help";
    public const string PLAY_BUTTON_NAME = "Pre-Fight Play Button";
    public const string RESULT_SCREEN_NAME = "Result Screen";
    public const string CONTINUE_BUTTON_NAME = "Continue Button";
    public const string LOBBY_BUTTON_NAME = "Lobby Button";
    public const string FIGURES_NAME = "Figures";
    public const string ROTATE_HELP_TEXT = "Drag to turn the planet";
    public const string HELP_APPEAR_CLIP = "HelpAppear";
    public const string HELP_DISAPPEAR_CLIP = "HelpDisappear";
    public const string PLAY_DISAPPEAR_CLIP = "PlayButtonDisappear";
    public const string RESULT_APPEAR_CLIP = "ResultAppear";
    public const string BUILD_HELP_TEXT = "Drag a unit up onto your half";
    /// <summary>Under <see cref="BattleHud.SCREEN_UI_PATH"/>: both hints, which a notice card puts aside while it shows.</summary>
    public const string HELP_MESSAGES_NAME = "Help Messages";

    /// <summary>
    /// Where the play button's and the continue button's centres sit in a 9:16 portrait window, as fractions
    /// of the window from its top-left corner (the continue button is 130 canvas units below the centre).
    /// </summary>
    public static readonly Vector2 PLAY_BUTTON_SCREEN_POINT = new(0.5f, 0.5f);
    public static readonly Vector2 CONTINUE_BUTTON_SCREEN_POINT = new(0.5f, 0.5f + 130f / 1920f);

    /// <summary>Centre heights of the hints in canvas units: below the top bar, and just above the build icons.</summary>
    const float ROTATE_HELP_BELOW_TOP = 300f;
    const float BUILD_HELP_ABOVE_BOTTOM = 430f;
    const float FADE_IN = 0.45f;
    const float FADE_OUT = 0.35f;
    const float PLAY_FADE_OUT = 0.4f;
    const float RESULT_APPEAR = 0.5f;

    static readonly Color s_dim = new(0.01f, 0.02f, 0.08f, 0.62f);
    static readonly Color s_bubble = new(0.05f, 0.08f, 0.2f, 0.82f);
    // The green buttons are lit from above: a lighter green shaded darker towards the bottom.
    static readonly Color s_play = Color.FromHex("#52D69E");
    static readonly Color32 s_shadeBottom = new(178, 190, 186, 255);
    static readonly Color32 s_ribbonShadeBottom = new(236, 206, 170, 255);
    static readonly Color s_gold = Color.FromHex("#FFC94A");
    static readonly Color s_shadow = new(0f, 0f, 0.05f, 0.35f);

    /// <summary>
    /// Builds every screen under <paramref name="root"/> and fills their interface references; the help hints go
    /// in <paramref name="helpArea"/>, the room the build bar is laid out in, so they keep clear of it.
    /// <paramref name="battleUi"/> are the parts of the battle interface that fade in after the play
    /// button and out behind the result screen; each gets a canvas group if it has none.
    /// </summary>
    public static void Build(RectTransform root, RectTransform helpArea, InterfaceLinking ui, params RectTransform[] battleUi)
    {
        // The debug menu's visibility switch hides the whole battle interface.
        if (root.SceneObject.GetComponent<InvisibleUI>() == null) root.SceneObject.AddComponent<InvisibleUI>();
        var help = Stretched(HELP_MESSAGES_NAME, helpArea);
        help.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var rotate = HelpMessage(help, ROTATE_HELP_NAME, ROTATE_HELP_TEXT, UiIcon.Hand, new Vector2(0.5f, 1f), new Vector2(0f, -ROTATE_HELP_BELOW_TOP));
        var build = HelpMessage(help, BUILD_HELP_NAME, BUILD_HELP_TEXT, UnitIcons.Soldier, new Vector2(0.5f, 0f), new Vector2(0f, BUILD_HELP_ABOVE_BOTTOM));
        ui.rotatePlanetHelpMessage = rotate;
        ui.buildFactoryHelpMessage = build;
        var layout = help.SceneObject.AddComponent<HelpHintLayout>();
        layout.Rotate = UiObjects.EnsureRect(rotate.SceneObject);
        layout.Build = UiObjects.EnsureRect(build.SceneObject);

        // The help hints come and go with the rest of the battle interface.
        var groups = battleUi.Select(GroupOf).Append(GroupOf(help)).ToList();
        ui.preFightPlayButton = PlayButton(root, groups);
        ui.resultScreen = ResultScreen(root, groups);
    }

    static CanvasGroup GroupOf(RectTransform rect) => rect.SceneObject.GetComponent<CanvasGroup>() ?? rect.SceneObject.AddComponent<CanvasGroup>();

    static RectTransform Stretched(string name, Transform parent)
    {
        var rect = UiFactory.Rect(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>A rounded hint bubble with an icon, centred <paramref name="offset"/> canvas units from <paramref name="anchor"/> (fractions of its parent, y up).</summary>
    public static HelpMessage HelpMessage(RectTransform parent, string name, string text, UiIcon icon, Vector2 anchor, Vector2 offset = default)
    {
        var bubble = UiFactory.Panel(parent, s_bubble, 44f, name);
        bubble.RaycastTarget = false;
        var rect = bubble.RectTransform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(780f, 116f);
        rect.AnchoredPosition = offset;
        var shadow = bubble.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = s_shadow;
        shadow.EffectDistance = new Vector2(0f, -6f);

        var badge = UiFactory.Panel(rect, s_gold, name: "Badge");
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        badge.RectTransform.SizeDelta = new Vector2(88f, 88f);
        badge.RectTransform.AnchoredPosition = new Vector2(66f, 0f);
        var glyph = UiFactory.Icon(badge.RectTransform, icon, ArenaPalette.STEEL_DARK, 58f, "Glyph");
        glyph.RectTransform.AnchoredPosition = Vector2.Zero;

        var label = UiFactory.Label(rect, text, 38f, bold: true, color: Color.White, alignment: TextAnchor.MiddleLeft, name: "Text");
        label.RectTransform.Stretch(130f, 30f, 8f, 8f);

        var group = bubble.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var player = UiPlayer(bubble.SceneObject);
        var view = bubble.SceneObject.AddComponent<HelpMessage>();
        view.CanvasGroup = group;
        view.Animation = player;
        view.AppearanceClip = new AnimationClip(HELP_APPEAR_CLIP)
            .SetAlpha("", AnimationCurve.Linear(0f, 0f, FADE_IN, 1f))
            .SetLocalScale("", Keys((0f, 0.85f), (FADE_IN * 0.7f, 1.04f), (FADE_IN, 1f)));
        view.DisappearanceClip = new AnimationClip(HELP_DISAPPEAR_CLIP)
            .SetAlpha("", AnimationCurve.Linear(0f, 1f, FADE_OUT, 0f))
            .SetLocalScale("", AnimationCurve.Linear(0f, 1f, FADE_OUT, 0.9f));
        return view;
    }

    /// <summary>The dimmed cover with the round play button; it hides <paramref name="reversed"/> until it fades out.</summary>
    public static PreFightPlayButton PlayButton(RectTransform root, IEnumerable<CanvasGroup> reversed)
    {
        var cover = UiFactory.Panel(root, s_dim, name: PLAY_BUTTON_NAME);
        // The cover catches every press, so the globe cannot be turned before the battle starts.
        cover.RectTransform.Stretch();
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        var safe = SafeAreaContainer.Create(cover.RectTransform);
        var content = safe.RectTransform;

        var title = UiFactory.Label(content, "SPHEREFRONT", 96f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Title");
        title.Wrap = TextWrap.Overflow;
        Centre(title.RectTransform, new Vector2(1000f, 140f), new Vector2(0f, 330f));
        var subtitle = UiFactory.Label(content, "Defend your base. Destroy theirs.", 42f, color: new Color(0.85f, 0.9f, 1f, 0.9f),
            alignment: TextAnchor.MiddleCenter, name: "Subtitle");
        subtitle.Wrap = TextWrap.Overflow;
        Centre(subtitle.RectTransform, new Vector2(1000f, 70f), new Vector2(0f, 240f));

        var view = cover.SceneObject.AddComponent<PreFightPlayButton>();
        var button = UiFactory.IconButton(content, UiIcon.Play, view.OnButtonPressed, 300f, s_play, Color.White, name: "Play");
        var buttonRect = UiObjects.EnsureRect(button.SceneObject);
        Shade(button.SceneObject, s_shadeBottom);
        Centre(buttonRect, new Vector2(300f, 300f), Vector2.Zero);
        var ring = UiFactory.Panel(buttonRect, new Color(1f, 1f, 1f, 0.18f), name: "Halo");
        ring.Shape = ImageShape.Circle;
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(-26f, -26f, -26f, -26f);
        ring.RectTransform.SetAsFirstSibling();

        var hint = UiFactory.Label(content, "CLICK TO PLAY", 48f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Hint");
        hint.Wrap = TextWrap.Overflow;
        Centre(hint.RectTransform, new Vector2(800f, 80f), new Vector2(0f, -250f));

        var player = UiPlayer(cover.SceneObject);
        view.Animation = player;
        view.MyCanvasGroup = group;
        view.ReversedCanvasGroups = reversed.ToList();
        // The battle may start once the cover has gone: the clip's closing event says so.
        view.DisappearanceClip = new AnimationClip(PLAY_DISAPPEAR_CLIP)
            .SetAlpha("", AnimationCurve.Linear(0f, 1f, PLAY_FADE_OUT, 0f))
            .SetLocalScale($"{safe.Name}/{buttonRect.SceneObject.Name}", Keys((0f, 1f), (PLAY_FADE_OUT * 0.3f, 1.12f), (PLAY_FADE_OUT, 0.6f)))
            .AddEndEvent(_ => view.SetCanStartGame());
        cover.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>The result card with its continue button; while it appears, <paramref name="uiToHide"/> fades out.</summary>
    public static ResultScreen ResultScreen(RectTransform root, IEnumerable<CanvasGroup> uiToHide)
    {
        var screen = Stretched(RESULT_SCREEN_NAME, root);
        // The veil lets drags through: the globe may still be turned once the battle is over.
        var veil = UiFactory.Panel(screen, new Color(0.01f, 0.02f, 0.08f, 0.45f), name: "Veil");
        veil.RaycastTarget = false;
        veil.RectTransform.Stretch();
        var veilGroup = veil.SceneObject.AddComponent<CanvasGroup>();
        veilGroup.BlocksRaycasts = false;

        var safe = SafeAreaContainer.Create(screen);
        var card = UiFactory.Panel(safe.RectTransform, s_bubble, 56f, "Card");
        card.RaycastTarget = false;
        var cardRect = card.RectTransform;
        // Tall enough for the figures, short enough for a landscape phone's safe area; the continue button stays
        // where it always was, 130 units below the screen's centre.
        Centre(cardRect, new Vector2(860f, 860f), new Vector2(0f, 20f));
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = s_shadow;
        shadow.EffectDistance = new Vector2(0f, -10f);
        var cardGroup = card.SceneObject.AddComponent<CanvasGroup>();

        var ribbon = UiFactory.Panel(cardRect, s_gold, 40f, "Ribbon");
        ribbon.RaycastTarget = false;
        Shade(ribbon.SceneObject, s_ribbonShadeBottom);
        ribbon.RectTransform.AnchorMin = ribbon.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        ribbon.RectTransform.SizeDelta = new Vector2(460f, 96f);
        ribbon.RectTransform.AnchoredPosition = new Vector2(0f, 0f);
        var ribbonText = UiFactory.Label(ribbon.RectTransform, ResultRibbon.VICTORY, 48f, bold: true, color: ArenaPalette.STEEL_DARK,
            alignment: TextAnchor.MiddleCenter, name: "Ribbon Text");
        ribbonText.Wrap = TextWrap.Overflow;
        ribbonText.RectTransform.Stretch();

        var line = UiFactory.Label(cardRect, "", 104f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Someone Won");
        line.Wrap = TextWrap.Overflow;
        Centre(line.RectTransform, new Vector2(820f, 150f), new Vector2(0f, 290f));

        var view = screen.SceneObject.AddComponent<ResultScreen>();
        var figures = Figures(cardRect, root);
        var button = UiFactory.Button(cardRect, "CONTINUE", view.OnContinuePressed, name: CONTINUE_BUTTON_NAME);
        Centre(UiObjects.EnsureRect(button.SceneObject), new Vector2(520f, 130f), new Vector2(0f, -150f));
        button.GetComponent<Image>()!.Color = s_play;
        Shade(button.SceneObject, s_shadeBottom);
        var lobby = UiFactory.Button(cardRect, "LOBBY", BattleExit.Leave, primary: false, name: LOBBY_BUTTON_NAME);
        Centre(UiObjects.EnsureRect(lobby.SceneObject), new Vector2(520f, 110f), new Vector2(0f, -310f));
        lobby.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.14f);
        lobby.GetComponentInChildren<Text>()!.Color = Color.White;
        figures.Screen = view;

        // An empty group that only carries the fade the hidden interface follows.
        var fade = UiFactory.Rect("Battle Interface Fade", screen).SceneObject.AddComponent<CanvasGroup>();
        fade.BlocksRaycasts = false;

        var banner = screen.SceneObject.AddComponent<ResultRibbon>();
        banner.Screen = view;
        banner.Label = ribbonText;
        banner.Background = ribbon;

        var player = UiPlayer(screen.SceneObject);
        view.SomeoneWon = line;
        view.MyCanvasGroup = fade;
        view.UiToHide = uiToHide.ToList();
        view.Animation = player;
        view.AppearanceClip = new AnimationClip(RESULT_APPEAR_CLIP)
            .SetAlpha(fade.SceneObject.Name, AnimationCurve.Linear(0f, 1f, RESULT_APPEAR * 0.6f, 0f))
            .SetAlpha(veil.SceneObject.Name, AnimationCurve.Linear(0f, 0f, RESULT_APPEAR * 0.6f, 1f))
            .SetAlpha($"{safe.Name}/{card.SceneObject.Name}", AnimationCurve.Linear(0f, 0f, RESULT_APPEAR * 0.5f, 1f))
            .SetLocalScale($"{safe.Name}/{card.SceneObject.Name}", Keys((0f, 0.7f), (RESULT_APPEAR * 0.7f, 1.06f), (RESULT_APPEAR, 1f)));
        screen.SceneObject.SetActive(false);
        return view;
    }

    // The battle's length over a small table: one column per side, one row per figure.
    static ResultFigures Figures(RectTransform card, RectTransform keeper)
    {
        var table = UiFactory.Rect(FIGURES_NAME, card);
        Centre(table, new Vector2(760f, 300f), new Vector2(0f, 80f));
        // The tally must watch the whole battle, so it lives on an object that is never switched off.
        var figures = keeper.SceneObject.AddComponent<ResultFigures>();
        var soft = new Color(0.85f, 0.9f, 1f, 0.8f);
        figures.Length = Cell(table, "", 38f, soft, new Vector2(0f, 125f), 700f, TextAnchor.MiddleCenter, "Length");
        figures.SideColors = [BattleTemplates.TeamColor(1), BattleTemplates.TeamColor(2)];
        figures.OwnHeading = Cell(table, "YOU", 34f, BattleTemplates.TeamColor(1), new Vector2(130f, 60f), 180f, TextAnchor.MiddleCenter, "Own Side");
        figures.OtherHeading = Cell(table, "ENEMY", 34f, BattleTemplates.TeamColor(2), new Vector2(310f, 60f), 180f, TextAnchor.MiddleCenter, "Other Side");
        string[] rows = ["Factories built", "Units made", "Units lost"];
        for (int r = 0; r < rows.Length; r++)
        {
            float y = -5f - r * 60f;
            Cell(table, rows[r], 36f, soft, new Vector2(-150f, y), 420f, TextAnchor.MiddleLeft, rows[r]);
            figures.Own[r] = Cell(table, "0", 40f, Color.White, new Vector2(130f, y), 180f, TextAnchor.MiddleCenter, $"{rows[r]} 1");
            figures.Other[r] = Cell(table, "0", 40f, Color.White, new Vector2(310f, y), 180f, TextAnchor.MiddleCenter, $"{rows[r]} 2");
        }
        return figures;
    }

    static Text Cell(RectTransform table, string text, float size, Color color, Vector2 at, float width, TextAnchor alignment, string name)
    {
        var label = UiFactory.Label(table, text, size, bold: true, color: color, alignment: alignment, name: name);
        label.Wrap = TextWrap.Overflow;
        label.RaycastTarget = false;
        Centre(label.RectTransform, new Vector2(width, 56f), at);
        return label;
    }

    /// <summary>
    /// Darkens a graphic towards its bottom edge. Multiplying keeps whatever colour the graphic is given later
    /// (the ribbon turns red on a defeat) and leaves the black of a drop shadow black.
    /// </summary>
    static void Shade(SceneObject obj, Color32 bottom)
    {
        var gradient = obj.AddComponent<UIGradient>();
        gradient.Mode = UIGradient.BlendMode.Multiply;
        gradient.SetVertical(Color32.White, bottom);
    }

    /// <summary>Interface clips play only when asked, and keep playing while the game's time is stopped.</summary>
    static ClipPlayer UiPlayer(SceneObject obj)
    {
        var player = obj.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.UseUnscaledTime = true;
        return player;
    }

    static AnimationCurve Keys(params (float time, float value)[] keys) =>
        new(keys.Select(k => new Keyframe(k.time, k.value)).ToArray());

    static void Centre(RectTransform rect, Vector2 size, Vector2 offset)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
    }
}
