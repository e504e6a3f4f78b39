using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// The lobby: the two team columns of player lines, the ready, weapon and team buttons, the exit button and
/// the loading card shown until a room has been joined. Portrait stacks the buttons under the columns;
/// landscape puts them in a column to the right.
/// </summary>
public static class LobbyScreen
{
    public const string CANVAS_NAME = "Lobby Canvas";
    public const string READY_BUTTON_NAME = "Ready Button";
    public const string WEAPON_BUTTON_NAME = "Weapon Button";
    public const string TEAM_BUTTON_NAME = "Team Button";
    public const string EXIT_BUTTON_NAME = "Exit Button";
    public const string LOADING_NAME = "Loading";
    public const string FINDING_NAME = "Finding Room";
    public const string OFFLINE_PANEL_NAME = "Offline";
    public const string PLAY_OFFLINE_BUTTON_NAME = "Play Offline Button";
    public const string FIRST_COLUMN_NAME = "Blue Team";
    public const string SECOND_COLUMN_NAME = "Red Team";
    public const int LINES_PER_COLUMN = 3;
    public const string SOLO_READY_TEXT = "Train\nwith bots";
    public const string YOU_TEXT = "YOU";

    const float LINE_HEIGHT = 132f;
    const float LINE_SPACING = 18f;
    const float COLUMN_GAP = 40f;
    /// <summary>Between the safe area's sides and the columns or buttons.</summary>
    const float MARGIN = 30f;
    const float LANDSCAPE_BUTTON_WIDTH = 560f;
    /// <summary>Where, below the safe top, landscape's columns and button column begin (the header is above).</summary>
    const float LANDSCAPE_TOP = 210f;
    const float COLUMN_HEADER = 120f;
    static readonly float s_columnHeight = COLUMN_HEADER + LINES_PER_COLUMN * (LINE_HEIGHT + LINE_SPACING) + 30f;
    static readonly Color s_line = new(1f, 1f, 1f, 0.1f);
    static readonly Color s_emptyLine = new(1f, 1f, 1f, 0.04f);

    public static void Build(SceneBuildContext context, LobbySceneController controller)
    {
        FrontBackdrop.Build(context, globeDrop: 1.7f);
        var canvas = UiFactory.CreateCanvas(CANVAS_NAME);
        // Every control sits inside the screen's safe area; only the planet behind reaches under a notch.
        var root = SafeAreaContainer.Create(canvas.RectTransform).RectTransform;
        var layout = root.SceneObject.AddComponent<OrientationLayout>();

        var header = FrontStyle.Stretched("Header", root);
        var headerPlace = new RectPlacement(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(0f, 180f));
        layout.Add(header, headerPlace, headerPlace with { Position = new Vector2(0f, -30f) });
        var title = FrontStyle.Label(header, "LOBBY", 80f, name: GameScenes.TITLE_OBJECT_NAME);
        title.RectTransform.Stretch();
        var exit = UiFactory.IconButton(header, UiIcon.Cross, controller.OnExit, 130f, FrontStyle.SECONDARY, Color.White, name: EXIT_BUTTON_NAME);
        var exitRect = UiObjects.EnsureRect(exit.SceneObject);
        exitRect.AnchorMin = exitRect.AnchorMax = new Vector2(0f, 0.5f);
        exitRect.AnchoredPosition = new Vector2(120f, 0f);

        var teams = FrontStyle.Stretched("Teams", root);
        // Hung from the top, below the header, whatever the safe area takes off the top. Both columns share the
        // width between the safe area's sides (in landscape: up to the button column), so side insets never cut them.
        layout.Add(teams,
            TopBand(MARGIN, MARGIN, 330f),
            TopBand(MARGIN, MARGIN + LANDSCAPE_BUTTON_WIDTH + MARGIN, LANDSCAPE_TOP));
        controller.FirstTeamLines = Column(teams, FIRST_COLUMN_NAME, "BLUE TEAM", ArenaPalette.TEAM_1, left: true);
        controller.SecondTeamLines = Column(teams, SECOND_COLUMN_NAME, "RED TEAM", ArenaPalette.TEAM_2, left: false);
        controller.Loading = Loading(teams, controller);

        var ready = FrontStyle.Button(root, SOLO_READY_TEXT, controller.OnReady, FrontStyle.PLAY, READY_BUTTON_NAME, UiIcon.Check, height: 190f);
        var readyLabel = FrontStyle.LabelOf(ready);
        readyLabel.LineSpacing = 0.95f;
        readyLabel.FontSize = 52f;
        layout.Add(UiObjects.EnsureRect(ready.SceneObject),
            RectPlacement.At(new Vector2(0.5f, 0f), new Vector2(900f, 190f), new Vector2(0f, 230f)),
            RightColumn(190f, LANDSCAPE_TOP + 320f));

        var weapon = FrontStyle.Button(root, "KNIFE", controller.OnChangeWeapon, FrontStyle.SECONDARY, WEAPON_BUTTON_NAME, UnitIcons.Soldier, height: 140f);
        layout.Add(UiObjects.EnsureRect(weapon.SceneObject),
            RectPlacement.At(new Vector2(0.5f, 0f), new Vector2(435f, 140f), new Vector2(-232f, 460f)),
            RightColumn(140f, LANDSCAPE_TOP));
        // The title sits right of the icon and "RANDOM WEAPON" gets a font that fits there.
        var weaponText = FrontStyle.LabelOf(weapon);
        weaponText.RectTransform.Stretch(120f, 24f, 0f, 0f);
        weaponText.Wrap = TextWrap.Ellipsis;
        var fit = weaponText.SceneObject.AddComponent<FitTextWidth>();
        fit.Label = weaponText;
        fit.MaxFontSize = 44f;
        controller.WeaponButtonText = weaponText;
        controller.WeaponButtonIcon = weapon.SceneObject.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        controller.IconFor = UnitIcons.For;

        var team = FrontStyle.Button(root, "SWITCH TEAM", controller.OnChangeTeam, FrontStyle.SECONDARY, TEAM_BUTTON_NAME, height: 140f);
        layout.Add(UiObjects.EnsureRect(team.SceneObject),
            RectPlacement.At(new Vector2(0.5f, 0f), new Vector2(435f, 140f), new Vector2(232f, 460f)),
            RightColumn(140f, LANDSCAPE_TOP + 160f));

        var status = FrontStyle.Label(root, "", 36f, bold: false, color: FrontStyle.MUTED_TEXT, name: "Status");
        layout.Add(status.RectTransform,
            RectPlacement.At(new Vector2(0.5f, 1f), new Vector2(1000f, 100f), new Vector2(0f, -330f - s_columnHeight - 60f)),
            RightColumn(110f, LANDSCAPE_TOP + 530f));
        status.Wrap = TextWrap.Wrap;
        var statusView = status.SceneObject.AddComponent<LobbyStatus>();
        statusView.Label = status;
        statusView.Lobby = controller;

        // Escape leaves the lobby as its exit control does.
        canvas.SceneObject.AddComponent<BackKey>().OnBack = controller.OnExit;
        // Once the player is ready the button turns gold: its label stays, its colour says "ready, waiting".
        var readyLook = ready.GetComponent<ButtonLook>()!;
        controller.LocalReadyChanged += isReady => readyLook.SetColor(isReady ? FrontStyle.GOLD : FrontStyle.PLAY);
        controller.ReadyButtonText = readyLabel;
        controller.View = root.SceneObject.AddComponent<NetworkView>();
    }

    /// <summary>The full width between the safe sides less the margins, <paramref name="top"/> below the safe top.</summary>
    static RectPlacement TopBand(float left, float right, float top) =>
        new(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2((left - right) * 0.5f, -top), new Vector2(-(left + right), s_columnHeight));

    /// <summary>A landscape control of the button column on the right, its top <paramref name="top"/> below the safe top.</summary>
    static RectPlacement RightColumn(float height, float top) =>
        new(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(-MARGIN - LANDSCAPE_BUTTON_WIDTH * 0.5f, -top - height * 0.5f), new Vector2(LANDSCAPE_BUTTON_WIDTH, height));

    static LobbyPlayerLine[] Column(RectTransform teams, string name, string caption, Color team, bool left)
    {
        var card = FrontStyle.Card(teams, name, 48f);
        // Nearly opaque: the planet turning behind a column would muddy its lines.
        card.Color = FrontStyle.PANEL.WithAlpha(0.92f);
        var rect = card.RectTransform;
        // Each column takes its half of the band, less half the gap between them.
        rect.AnchorMin = new Vector2(left ? 0f : 0.5f, 0.5f);
        rect.AnchorMax = new Vector2(left ? 0.5f : 1f, 0.5f);
        rect.Pivot = new Vector2(left ? 0f : 1f, 0.5f);
        rect.SizeDelta = new Vector2(-COLUMN_GAP * 0.5f, s_columnHeight);
        rect.AnchoredPosition = Vector2.Zero;

        var band = UiFactory.Panel(rect, team, 30f, "Team Band");
        band.RaycastTarget = false;
        band.RectTransform.AnchorMin = new Vector2(0f, 1f);
        band.RectTransform.AnchorMax = new Vector2(1f, 1f);
        band.RectTransform.Pivot = new Vector2(0.5f, 1f);
        band.RectTransform.SizeDelta = new Vector2(-36f, COLUMN_HEADER - 36f);
        band.RectTransform.AnchoredPosition = new Vector2(0f, -18f);
        var label = FrontStyle.Label(band.RectTransform, caption, 44f, name: "Caption");
        label.RectTransform.Stretch();

        var lines = new LobbyPlayerLine[LINES_PER_COLUMN];
        for (int i = 0; i < lines.Length; i++)
        {
            float y = -COLUMN_HEADER - 6f - i * (LINE_HEIGHT + LINE_SPACING);
            lines[i] = Line(rect, i, y, team);
        }
        return lines;
    }

    static LobbyPlayerLine Line(RectTransform column, int number, float y, Color team)
    {
        var row = UiFactory.Rect($"Line {number + 1}", column);
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(-36f, LINE_HEIGHT);
        row.AnchoredPosition = new Vector2(0f, y);
        var line = row.SceneObject.AddComponent<LobbyPlayerLine>();

        var filled = UiFactory.Panel(row, s_line, 34f, "Filled");
        filled.RaycastTarget = false;
        filled.RectTransform.Stretch();
        var empty = UiFactory.Panel(row, s_emptyLine, 34f, "Empty");
        empty.RaycastTarget = false;
        empty.RectTransform.Stretch();
        var open = FrontStyle.Label(empty.RectTransform, "Open slot", 36f, bold: false, color: FrontStyle.MUTED_TEXT.WithAlpha(0.5f),
            TextAnchor.MiddleLeft, "Open Slot");
        open.RectTransform.Stretch(118f, 20f, 0f, 0f);

        var badge = UiFactory.Panel(row, team, name: "Number Badge");
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        badge.RectTransform.SizeDelta = new Vector2(76f, 76f);
        badge.RectTransform.AnchoredPosition = new Vector2(60f, 0f);
        var index = FrontStyle.Label(badge.RectTransform, "", 40f, name: "Number");
        index.RectTransform.Stretch();

        // The local player's own line: a gold edge, and "YOU" under the name.
        var own = UiFactory.Panel(row, FrontStyle.GOLD.WithAlpha(0.22f), 34f, "Own Line");
        own.RaycastTarget = false;
        own.RectTransform.Stretch();
        own.RectTransform.SetAsFirstSibling();
        var edge = UiFactory.Panel(own.RectTransform, FrontStyle.GOLD, 4f, "Own Edge");
        edge.RaycastTarget = false;
        edge.RectTransform.AnchorMin = new Vector2(0f, 0.15f);
        edge.RectTransform.AnchorMax = new Vector2(0f, 0.85f);
        edge.RectTransform.Pivot = new Vector2(0f, 0.5f);
        edge.RectTransform.SizeDelta = new Vector2(8f, 0f);
        edge.RectTransform.AnchoredPosition = new Vector2(6f, 0f);

        // Long names end in "…" at the ready mark rather than being drawn over it.
        var clip = UiFactory.Rect("Name Clip", filled.RectTransform);
        clip.Stretch(118f, 96f, LINE_HEIGHT * 0.45f, 8f);
        clip.SceneObject.AddComponent<RectMask>();
        var name = FrontStyle.Label(clip, "", 40f, alignment: TextAnchor.MiddleLeft, name: "Player Name");
        name.RectTransform.Stretch();
        name.Wrap = TextWrap.Ellipsis;

        // Under the name: the player's weapon, and on the local line "YOU".
        var weaponIcon = UiFactory.Icon(filled.RectTransform, UnitIcons.Soldier, FrontStyle.MUTED_TEXT, 34f, "Weapon Icon");
        weaponIcon.RectTransform.AnchorMin = weaponIcon.RectTransform.AnchorMax = new Vector2(0f, 0f);
        weaponIcon.RectTransform.AnchoredPosition = new Vector2(118f + 17f, 34f);
        var weaponLabel = FrontStyle.Label(filled.RectTransform, "", 26f, color: FrontStyle.MUTED_TEXT, alignment: TextAnchor.MiddleLeft, name: "Weapon");
        weaponLabel.RectTransform.Stretch(160f, 96f, 12f, LINE_HEIGHT - 56f);
        weaponLabel.Wrap = TextWrap.Ellipsis;
        // A gold tag on the line's top edge, clear of the name, the weapon and the ready mark.
        var tag = UiFactory.Panel(own.RectTransform, FrontStyle.GOLD, 16f, "You Tag");
        tag.RaycastTarget = false;
        tag.RectTransform.AnchorMin = tag.RectTransform.AnchorMax = new Vector2(1f, 1f);
        tag.RectTransform.SizeDelta = new Vector2(76f, 32f);
        tag.RectTransform.AnchoredPosition = new Vector2(-55f, 0f);
        var you = FrontStyle.Label(tag.RectTransform, YOU_TEXT, 22f, color: FrontStyle.SECONDARY, name: "You");
        you.RectTransform.Stretch();

        var mark = UiFactory.Panel(filled.RectTransform, FrontStyle.PLAY, name: "Ready Mark");
        mark.Shape = ImageShape.Circle;
        mark.RaycastTarget = false;
        mark.RectTransform.AnchorMin = mark.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        mark.RectTransform.SizeDelta = new Vector2(70f, 70f);
        mark.RectTransform.AnchoredPosition = new Vector2(-55f, 0f);
        var check = UiFactory.Icon(mark.RectTransform, UiIcon.Check, Color.White, 44f, "Check");
        check.RectTransform.AnchoredPosition = Vector2.Zero;

        var className = FrontStyle.Label(filled.RectTransform, "", 28f, bold: false, color: FrontStyle.MUTED_TEXT, name: "Class Name");
        className.RectTransform.Stretch(118f, 96f, 0f, 60f);

        // Ready reads at a glance: the whole line turns green, with the check at its end.
        var glow = UiFactory.Panel(row, FrontStyle.PLAY.WithAlpha(0.2f), 34f, "Ready Glow");
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch();
        glow.RectTransform.SetAsFirstSibling();

        line.ActiveElements.Add(filled.SceneObject);
        line.InactiveElements.Add(empty.SceneObject);
        line.ReadyElements.Add(mark.SceneObject);
        line.ReadyElements.Add(glow.SceneObject);
        line.LocalElements.Add(own.SceneObject);
        line.WeaponIcon = weaponIcon;
        line.WeaponLabel = weaponLabel;
        line.IconFor = UnitIcons.For;
        line.PlayerName = name;
        line.Index = index;
        line.ClassName = className;
        return line;
    }

    static SceneObject Loading(RectTransform teams, LobbySceneController controller)
    {
        var card = UiFactory.Panel(teams, new Color(0.04f, 0.06f, 0.16f, 1f), 48f, LOADING_NAME);
        card.RectTransform.Stretch();
        var finding = FrontStyle.Stretched(FINDING_NAME, card.RectTransform);
        // It covers the columns and takes their presses until the room is joined.
        var ring = UiFactory.Panel(finding, FrontStyle.GOLD, name: "Spinner");
        ring.Shape = ImageShape.Circle;
        ring.RaycastTarget = false;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        FrontStyle.Place(ring.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), new Vector2(0f, 70f));
        var spin = ring.SceneObject.AddComponent<RealTimeSpin>();
        spin.Axis = Vector3.UnitZ;
        spin.Speed = -300f; // clockwise on screen
        var hole = UiFactory.Panel(ring.RectTransform, new Color(0.04f, 0.06f, 0.16f, 1f), name: "Hole");
        hole.Shape = ImageShape.Circle;
        hole.RaycastTarget = false;
        hole.RectTransform.Stretch(16f, 16f, 16f, 16f);
        var text = FrontStyle.Label(finding, "Finding a room", 46f, name: "Loading Text");
        // As wide as the card, which narrows with the window.
        new RectPlacement(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(-40f, 80f)).ApplyTo(text.RectTransform);
        text.SceneObject.AddComponent<ConnectingAnimation>().Text = text;

        var offline = FrontStyle.Stretched(OFFLINE_PANEL_NAME, card.RectTransform);
        var notice = FrontStyle.Label(offline, NetworkManager.OFFLINE_TEXT, 40f, color: FrontStyle.WARNING, name: "Offline Text");
        notice.Wrap = TextWrap.Wrap;
        new RectPlacement(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(-60f, 110f)).ApplyTo(notice.RectTransform);
        var address = FrontStyle.Label(offline, "", 32f, bold: false, color: FrontStyle.MUTED_TEXT, name: "Offline Address");
        address.RichText = false;
        address.Wrap = TextWrap.Ellipsis;
        new RectPlacement(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(-60f, 50f)).ApplyTo(address.RectTransform);
        var play = FrontStyle.Button(offline, LobbySceneController.PLAY_OFFLINE_TEXT, controller.OnPlayOffline, FrontStyle.PLAY, PLAY_OFFLINE_BUTTON_NAME,
            UiIcon.Play, height: 130f);
        FrontStyle.LabelOf(play).FontSize = 38f;
        new RectPlacement(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(-80f, 130f)).ApplyTo(UiObjects.EnsureRect(play.SceneObject));
        var retry = FrontStyle.Label(offline, "Still trying in the background", 30f, bold: false, color: FrontStyle.MUTED_TEXT, name: "Retry Text");
        new RectPlacement(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(-60f, 50f)).ApplyTo(retry.RectTransform);
        offline.SceneObject.SetActive(false);

        controller.FindingRoom = finding.SceneObject;
        controller.OfflinePanel = offline.SceneObject;
        controller.OfflineAddress = address;
        return card.SceneObject;
    }
}
