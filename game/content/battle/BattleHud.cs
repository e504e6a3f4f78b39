using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// The battle's screen interface: the globe's touch area under everything, both sides' names and base
/// health at the top, the three build icons with their cooldown rings at the bottom, and the hidden
/// floating hand. The bars sit in a safe-area container, clear of a phone's notch and home bar; the touch
/// area and the floating hand cover the whole screen. It fills the interface references the battle's systems read.
/// </summary>
public static class BattleHud
{
    public const string CANVAS_NAME = "Battle HUD";
    public const string INPUT_AREA_NAME = "Globe Input Area";
    public const string BUILD_BAR_NAME = "Build Bar";
    /// <summary>The stretched rectangle around the build bar that a phone-narrow screen shortens from below.</summary>
    public const string SCREEN_UI_NAME = "Screen UI";
    /// <summary>The container of the bars, clear of the notch on every side; notices that belong with the bars go in it too.</summary>
    public static readonly string SAFE_AREA_NAME = Utils.GenerateName(SafeAreaContainer.DEFAULT_NAME, true, true, true, true);
    /// <summary>Where <see cref="SCREEN_UI_NAME"/> sits under the canvas.</summary>
    public static readonly string SCREEN_UI_PATH = SAFE_AREA_NAME + "/" + SCREEN_UI_NAME;
    public const float ICON_SIZE = 210f;

    static readonly Color s_panel = new(0.05f, 0.08f, 0.2f, 0.72f);
    static readonly Color s_track = new(1f, 1f, 1f, 0.16f);
    static readonly Color s_iconFace = Color.FromHex("#F4F6FB");
    // The side the interface being built belongs to; scenes are built one at a time on the main thread.
    [ThreadStatic] static int s_localSide;
    static readonly Color s_shadow = new(0f, 0f, 0.05f, 0.35f);

    /// <summary>Builds the interface into the scene under construction; <paramref name="ui"/> receives its parts.</summary>
    public static Canvas Build(SceneBuildContext context, LevelSetup level, InterfaceLinking ui, int localSide = 1)
    {
        s_localSide = localSide;
        var canvas = UiFactory.CreateCanvas(CANVAS_NAME, sortingOrder: 10);
        var root = canvas.RectTransform;

        ui.cameraJoystick = InputAreaLayer(root);
        ui.floatingUiContainer = Stretched("Floating UI", root);

        var safe = SafeAreaContainer.Create(root).RectTransform;
        var top = Stretched("Top Bar", safe);
        top.AnchorMin = new Vector2(0f, 1f);
        top.AnchorMax = new Vector2(1f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, 190f);
        top.AnchoredPosition = Vector2.Zero;
        // The device's own side on the left, whichever side it plays.
        BaseCard(top, level.GetBaseByTeam(localSide), localSide, left: true);
        BaseCard(top, level.GetBaseByTeam(3 - localSide), 3 - localSide, left: false);
        var versus = UiFactory.Label(top, "VS", 44f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Versus");
        versus.RectTransform.AnchorMin = versus.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        versus.RectTransform.SizeDelta = new Vector2(120f, 80f);
        versus.RectTransform.AnchoredPosition = new Vector2(0f, -10f);
        // In landscape the cards stand far apart and the top centre is the enemy base on the globe.
        var orientation = top.SceneObject.AddComponent<OrientationLayout>();
        orientation.ShowIn(versus.SceneObject, portrait: true, landscape: false);

        var screenUi = Stretched(SCREEN_UI_NAME, safe);
        var bar = Stretched(BUILD_BAR_NAME, screenUi);
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(0f, ICON_SIZE + 150f);
        bar.AnchoredPosition = Vector2.Zero;
        ui.soldierButton = BuildIcon(bar, UnitType.Soldier, UnitIcons.Soldier, -1);
        ui.tankButton = BuildIcon(bar, UnitType.Tank, UnitIcons.Tank, 0);
        ui.droneButton = BuildIcon(bar, UnitType.Drone, UnitIcons.Drone, 1);
        var layout = bar.SceneObject.AddComponent<BuildBarLayout>();
        layout.IconSize = ICON_SIZE;
        foreach (var icon in new[] { ui.soldierButton, ui.tankButton, ui.droneButton })
        {
            layout.Icons.Add(UiObjects.EnsureRect(icon.SceneObject));
        }

        BattleScreens.Build(root, screenUi, ui, top, bar);
        ui.dropFeedback = DropMessageBox(root);
        BattlePauseCard.Build(root, top, ui.resultScreen as ResultScreen, ui.preFightPlayButton as PreFightPlayButton);

        var hand = UiFactory.Icon(root, UiIcon.Hand, Color.White, 150f, "Floating Hand");
        hand.SceneObject.SetActive(false);
        ui.floatingHand = hand.RectTransform;
        return canvas;
    }

    // A bubble that says why a drop was refused, placed at the drop point when it is shown.
    static DropMessage DropMessageBox(RectTransform root)
    {
        var area = UiFactory.Rect("Drop Messages", root);
        area.Stretch();
        var box = UiFactory.Panel(area, new Color(0.55f, 0.08f, 0.14f, 0.92f), 40f, "Drop Message");
        box.RaycastTarget = false;
        var rect = box.RectTransform;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(640f, 96f);
        var label = UiFactory.Label(rect, "", 40f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Text");
        label.Wrap = TextWrap.Overflow;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        var group = box.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var view = area.SceneObject.AddComponent<DropMessage>();
        view.Box = rect;
        view.Label = label;
        view.Group = group;
        return view;
    }

    static RectTransform Stretched(string name, Transform parent)
    {
        var rect = UiFactory.Rect(name, parent);
        rect.Stretch();
        return rect;
    }

    // Invisible but hit by the pointer: every press that misses the other widgets turns the globe.
    static InputArea InputAreaLayer(RectTransform root)
    {
        var surface = UiFactory.Panel(root, new Color(0f, 0f, 0f, 0f), name: INPUT_AREA_NAME);
        surface.RectTransform.Stretch();
        return surface.SceneObject.AddComponent<InputArea>();
    }

    static void BaseCard(RectTransform top, Transform? baseObject, int teamId, bool left)
    {
        var team = BattleTemplates.TeamColor(teamId);
        var card = UiFactory.Panel(top, s_panel, 36f, $"Base {teamId} Health");
        card.RaycastTarget = false;
        var rect = card.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(left ? 0f : 1f, 1f);
        rect.Pivot = new Vector2(left ? 0f : 1f, 1f);
        rect.SizeDelta = new Vector2(430f, 150f);
        rect.AnchoredPosition = new Vector2(left ? 30f : -30f, -30f);
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = s_shadow;
        shadow.EffectDistance = new Vector2(0f, -6f);

        var stripe = UiFactory.Panel(rect, team, 8f, "Team Stripe");
        stripe.RaycastTarget = false;
        stripe.RectTransform.AnchorMin = new Vector2(left ? 0f : 1f, 0f);
        stripe.RectTransform.AnchorMax = new Vector2(left ? 0f : 1f, 1f);
        stripe.RectTransform.Pivot = new Vector2(left ? 0f : 1f, 0.5f);
        stripe.RectTransform.SizeDelta = new Vector2(16f, -36f);
        stripe.RectTransform.AnchoredPosition = new Vector2(left ? 18f : -18f, 0f);

        var name = UiFactory.Label(rect, teamId == s_localSide ? "YOU" : "ENEMY", 42f, bold: true, color: Color.White,
            alignment: left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, name: "Player Name");
        name.Wrap = TextWrap.Overflow;
        name.RectTransform.Stretch(left ? 52f : 24f, left ? 24f : 52f, 70f, 14f);

        var fill = UiFactory.FillBar(rect, 1f, team, 34f, name: "Health Bar");
        fill.RectTransform.ParentRect!.Stretch(left ? 52f : 24f, left ? 24f : 52f, 24f, 92f);
        fill.SceneObject.Transform.Parent!.SceneObject.GetComponent<Image>()!.Color = s_track;

        var flash = card.SceneObject.AddComponent<HealthBarFlash>();
        flash.Fill = fill;
        flash.Sound = teamId == 1 ? GameSounds.BASE_DAMAGED : null;

        var view = card.SceneObject.AddComponent<BaseHealthUi>();
        view.PlayerName = name;
        view.ImageFill = fill;
        // The base's link exists before the players are made, so the view can wait on it.
        view.EntityLink = baseObject?.SceneObject.GetEcsEntityLink(true);
    }

    static DraggableUnitIcon BuildIcon(RectTransform bar, UnitType type, UiIcon glyph, int slot)
    {
        var team = BattleTemplates.TeamColor(s_localSide);
        var ring = UiFactory.Panel(bar, s_panel, name: $"{type} Button");
        ring.Shape = ImageShape.Circle;
        var rect = ring.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(ICON_SIZE, ICON_SIZE);
        rect.AnchoredPosition = new Vector2(slot * (ICON_SIZE + 70f), -10f);
        var shadow = ring.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = s_shadow;
        shadow.EffectDistance = new Vector2(0f, -8f);

        var fill = UiFactory.Panel(rect, team, name: "Cooldown Fill");
        fill.Shape = ImageShape.Circle;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(8f, 8f, 8f, 8f);

        var face = UiFactory.Panel(rect, s_iconFace, name: "Face");
        face.Shape = ImageShape.Circle;
        face.RaycastTarget = false;
        face.RectTransform.Stretch(24f, 24f, 24f, 24f);

        var icon = UiFactory.Icon(face.RectTransform, glyph, ArenaPalette.Shade(team, 0.85f), ICON_SIZE * 0.5f, "Glyph");
        icon.RectTransform.AnchoredPosition = Vector2.Zero;

        var label = UiFactory.Label(rect, type.ToString().ToUpperInvariant(), 36f, bold: true, color: Color.White,
            alignment: TextAnchor.MiddleCenter, name: "Label");
        label.Wrap = TextWrap.Overflow;
        label.RectTransform.AnchorMin = new Vector2(0f, 0f);
        label.RectTransform.AnchorMax = new Vector2(1f, 0f);
        label.RectTransform.Pivot = new Vector2(0.5f, 1f);
        label.RectTransform.SizeDelta = new Vector2(60f, 56f);
        label.RectTransform.AnchoredPosition = new Vector2(0f, -8f);

        var time = UiFactory.Label(face.RectTransform, "", 70f, bold: true, color: ArenaPalette.STEEL_DARK,
            alignment: TextAnchor.MiddleCenter, name: "Cooldown Time");
        time.Wrap = TextWrap.Overflow;
        time.RaycastTarget = false;
        time.RectTransform.Stretch();
        time.SceneObject.SetActive(false);
        var nudge = ring.SceneObject.AddComponent<CooldownNudge>();
        nudge.Target = face.RectTransform;
        nudge.Label = time;

        var view = ring.SceneObject.AddComponent<DraggableUnitIcon>();
        view.Fill = fill;
        return view;
    }
}
