using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Builds the pause button (top centre, inside the safe area, under the top bar's "VS") and the pause card over
/// a dimmed battle: Resume, the sound and music switches, the next battle's level, Restart and Leave.
/// </summary>
public static class BattlePauseCard
{
    public const string PAUSE_BUTTON_NAME = "Pause Button";
    public const string COVER_NAME = "Pause Card";
    public const string RESUME_NAME = "Resume Button";
    public const string RESTART_NAME = "Restart Button";
    public const string LEAVE_NAME = "Leave Button";
    public const string SOUND_NAME = "Sound Switch";
    public const string MUSIC_NAME = "Music Switch";
    const string TITLE_NAME = "Title";
    public const float PAUSE_BUTTON_SIZE = 104f;

    static readonly Color s_dim = new(0.01f, 0.02f, 0.08f, 0.7f);
    static readonly Color s_card = new(0.05f, 0.08f, 0.2f, 0.98f);
    static readonly Color s_go = Color.FromHex("#52D69E");
    static readonly Color s_leave = Color.FromHex("#E8506A");
    static readonly Color s_quiet = new(1f, 1f, 1f, 0.14f);
    static readonly Color s_shadow = new(0f, 0f, 0.05f, 0.35f);

    public static readonly UiIcon PauseIcon = UiIcons.Register("Pause", static b =>
    {
        b.RoundRect(new Rect(0.24f, 0.16f, 0.18f, 0.68f), 0.06f, 1f);
        b.RoundRect(new Rect(0.58f, 0.16f, 0.18f, 0.68f), 0.06f, 1f);
    });

    /// <summary>Builds the button into <paramref name="topBar"/> and the card over <paramref name="root"/>; returns the card's view.</summary>
    public static PauseCard Build(RectTransform root, RectTransform topBar, ResultScreen? result, PreFightPlayButton? preFight)
    {
        var cover = UiFactory.Panel(root, s_dim, name: COVER_NAME);
        cover.RectTransform.Stretch();
        var view = root.SceneObject.AddComponent<PauseCard>();
        view.Cover = cover.SceneObject;
        view.Result = result;
        view.PreFight = preFight;
        view.LevelOn = Color.White;
        view.LevelOff = s_quiet;
        view.Actions = new BattlePauseActions();

        var pause = UiFactory.IconButton(topBar, PauseIcon, view.Open, PAUSE_BUTTON_SIZE, new Color(0.05f, 0.08f, 0.2f, 0.72f), Color.White, name: PAUSE_BUTTON_NAME);
        var pauseRect = UiObjects.EnsureRect(pause.SceneObject);
        var size = new Vector2(PAUSE_BUTTON_SIZE, PAUSE_BUTTON_SIZE);
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        // In landscape the globe reaches the top of the window and its top centre is the enemy base: the button
        // goes beside the player's own card instead, level with it.
        var orientation = topBar.SceneObject.GetComponent<OrientationLayout>() ?? topBar.SceneObject.AddComponent<OrientationLayout>();
        orientation.Add(pauseRect,
            new RectPlacement(top, top, top, new Vector2(0f, -150f), size),
            new RectPlacement(topLeft, topLeft, topLeft, new Vector2(480f, -53f), size));

        var safe = SafeAreaContainer.Create(cover.RectTransform).RectTransform;
        var card = UiFactory.Panel(safe, s_card, 56f, "Card");
        card.RaycastTarget = false;
        var c = card.RectTransform;
        Centre(c, new Vector2(820f, 860f), Vector2.Zero);
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = s_shadow;
        shadow.EffectDistance = new Vector2(0f, -10f);

        var title = UiFactory.Label(c, "PAUSED", 80f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: TITLE_NAME);
        title.Wrap = TextWrap.Overflow;
        Centre(title.RectTransform, new Vector2(700f, 110f), new Vector2(0f, 345f));

        var resume = Wide(c, "RESUME", view.Resume, s_go, RESUME_NAME, 205f);
        resume.GetComponentInChildren<Text>()!.Color = Color.White;

        view.SoundToggle = Switch(c, "SOUND", SOUND_NAME, -180f, view.SetSound);
        view.MusicToggle = Switch(c, "MUSIC", MUSIC_NAME, 180f, view.SetMusic);

        var next = UiFactory.Label(c, "NEXT BATTLE", 34f, bold: true, color: new Color(0.85f, 0.9f, 1f, 0.8f), alignment: TextAnchor.MiddleCenter, name: "Level Title");
        next.Wrap = TextWrap.Overflow;
        Centre(next.RectTransform, new Vector2(700f, 50f), new Vector2(0f, -40f));
        int slot = -1;
        foreach (var level in Enum.GetValues<Difficulty>())
        {
            var (background, label) = LevelButton(c, level, slot++ * 240f, view);
            view.LevelButtons.Add((level, background, label));
        }

        Half(c, "RESTART", view.Restart, s_quiet, RESTART_NAME, -175f);
        var leave = Half(c, "LEAVE", view.Leave, s_leave, LEAVE_NAME, 175f);
        leave.GetComponentInChildren<Text>()!.Color = Color.White;
        return view;
    }

    /// <summary>
    /// A battle that shares its clock with other devices runs on under the card, and restarting it or choosing
    /// the next level would leave the others: the card keeps only Resume, the switches and Leave.
    /// </summary>
    public static void ForSharedClock(SceneObject hud)
    {
        var view = hud.GetComponent<PauseCard>()!;
        view.PauseInBackground = false;
        var hidden = new HashSet<string>(StringComparer.Ordinal) { RESTART_NAME, "Level Title" };
        foreach (var level in Enum.GetValues<Difficulty>()) hidden.Add(LevelButtonName(level));
        RectTransform? card = null;
        foreach (var rect in hud.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            if (hidden.Contains(rect.SceneObject.Name)) rect.SceneObject.SetActive(false);
            else if (rect.SceneObject.Name == LEAVE_NAME)
            {
                rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
                card = rect.ParentRect;
            }
            else if (rect.SceneObject.Name == TITLE_NAME && rect.SceneObject.GetComponent<Text>() is { } title) title.Value = "MENU";
        }
        if (card != null) CloseUp(card);
    }

    /// <summary>Height of the level row and Restart, gone from a shared battle's card.</summary>
    const float SHARED_CARD_CUT = 220f;

    // Without the level row the card would keep an empty band above Leave: what stays above the middle comes
    // down, Leave comes up, and the card shrinks around them.
    static void CloseUp(RectTransform card)
    {
        card.SizeDelta -= new Vector2(0f, SHARED_CARD_CUT);
        for (int i = 0; i < card.ChildCount; i++)
        {
            if (card.GetChild(i) is RectTransform { SceneObject.ActiveSelf: true } child)
            {
                float shift = child.AnchoredPosition.Y > 0f ? -SHARED_CARD_CUT / 2f : SHARED_CARD_CUT / 2f;
                child.AnchoredPosition += new Vector2(0f, shift);
            }
        }
    }

    static string LevelButtonName(Difficulty level) => $"{level} Button";

    static Button Wide(RectTransform card, string text, Action onClick, Color color, string name, float y)
    {
        var button = UiFactory.Button(card, text, onClick, name: name);
        Centre(UiObjects.EnsureRect(button.SceneObject), new Vector2(700f, 130f), new Vector2(0f, y));
        button.GetComponent<Image>()!.Color = color;
        return button;
    }

    static Button Half(RectTransform card, string text, Action onClick, Color color, string name, float x)
    {
        var button = UiFactory.Button(card, text, onClick, name: name);
        Centre(UiObjects.EnsureRect(button.SceneObject), new Vector2(330f, 120f), new Vector2(x, -320f));
        button.GetComponent<Image>()!.Color = color;
        button.GetComponentInChildren<Text>()!.Color = Color.White;
        return button;
    }

    static Toggle Switch(RectTransform card, string text, string name, float x, Action<bool> onChange)
    {
        var toggle = UiFactory.Toggle(card, text, name: name);
        Centre(UiObjects.EnsureRect(toggle.SceneObject), new Vector2(300f, 100f), new Vector2(x + 40f, 75f));
        toggle.GetComponentInChildren<Text>()!.Color = Color.White;
        toggle.OnValueChanged.AddListener(on =>
        {
            onChange(on);
            GameSounds.Play(GameSounds.BUTTON);
        });
        return toggle;
    }

    static (Image Background, Text Label) LevelButton(RectTransform card, Difficulty level, float x, PauseCard view)
    {
        var button = UiFactory.Button(card, level.ToString().ToUpperInvariant(), () => view.ChooseLevel(level), name: LevelButtonName(level));
        Centre(UiObjects.EnsureRect(button.SceneObject), new Vector2(220f, 110f), new Vector2(x, -135f));
        return (button.GetComponent<Image>()!, button.GetComponentInChildren<Text>()!);
    }

    static void Centre(RectTransform rect, Vector2 size, Vector2 offset)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
    }
}
