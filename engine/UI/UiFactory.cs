/*
 * Assembles UI controls from scene objects: a typical method creates a rect under the parent, adds
 * graphics and child parts, and for interactive controls then adds the control component and wires
 * the parts into it. A null theme falls back to the default, and composite controls hand the
 * resolved theme on to their labels. Panel, Label, Icon and Height are the shared building blocks.
 * Anchors are fractions of the parent, so on a stretched axis SizeDelta is a difference from the
 * parent's size, not a size.
 */
using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// Builds ready-styled widgets in code. Every control gets a preferred height, so it drops straight into
/// a vertical layout group; its parts are children named "Background", "Label", "Fill", "Handle" and so on.
/// </summary>
public static class UiFactory
{
    static UiTheme T(UiTheme? theme) => theme ?? UiTheme.Default;

    /// <summary>A root screen canvas scaled from the 1080 × 1920 reference.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        // The null parent is what makes this canvas a root object.
        var rt = UiObjects.Create(name, null);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A world-space canvas of the given size in its own units; scale its transform to world size.</summary>
    public static Canvas CreateWorldCanvas(string name, Transform? parent, Vector2 size)
    {
        var rt = UiObjects.Create(name, parent);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        rt.SizeDelta = size;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent) => UiObjects.Create(name, parent);

    public static Image Panel(Transform parent, Color color, float radius = 0, string name = "Panel")
    {
        var rt = UiObjects.Create(name, parent);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        // With a radius of zero or less the image keeps its default shape, which callers such as
        // the slider's handle then replace with a circle.
        if (radius > 0) { img.Shape = ImageShape.RoundedRectangle; img.CornerRadius = radius; }
        return img;
    }

    /// <summary>A white card with rounded corners and a soft shadow.</summary>
    public static Image Card(Transform parent, UiTheme? theme = null, string name = "Card")
    {
        var t = T(theme);
        var img = Panel(parent, t.Card, t.CornerRadius, name);
        var sh = img.SceneObject.AddComponent<Shadow>();
        sh.EffectColor = t.ShadowColor;
        // With y pointing up, the negative offset drops the shadow below the card.
        sh.EffectDistance = new Vector2(0, -8);
        return img;
    }

    public static Text Label(Transform parent, string text, float? size = null, bool bold = false, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleLeft, UiTheme? theme = null, string name = "Label")
    {
        var t = T(theme);
        var rt = UiObjects.Create(name, parent);
        var label = rt.SceneObject.AddComponent<Text>();
        label.Value = text;
        // Null size and colour mean "take the theme's", so an explicit zero size would be kept as
        // given.
        label.FontSize = size ?? t.FontSize;
        label.Bold = bold;
        label.Color = color ?? t.Text;
        label.Alignment = alignment;
        // Labels opt out of raycasts so that a press on the text goes to the control behind it
        // instead of stopping at the label.
        label.RaycastTarget = false;
        return label;
    }

    public static Image Icon(Transform parent, UiIcon icon, Color color, float size, string name = "Icon")
    {
        var rt = UiObjects.Create(name, parent);
        // The rect is square, matching the unit square icons are designed in, so the glyph fills
        // it without a margin from aspect fitting.
        rt.SizeDelta = new Vector2(size, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Icon = icon;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Sets the height a layout group should give the object, reusing a LayoutElement if there is
    /// one so that two don't compete. Minimum and preferred height are equal, which leaves no range
    /// to shrink into. A negative width leaves the preferred width untouched, while zero is a real
    /// request.
    /// </summary>
    static LayoutElement Height(SceneObject obj, float height, float width = -1)
    {
        var le = obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        le.MinHeight = height;
        if (width >= 0) le.PreferredWidth = width;
        return le;
    }

    /// <summary>A rounded button with a bold label; <paramref name="primary"/> picks the filled look.</summary>
    public static Button Button(Transform parent, string label, Action? onClick = null, bool primary = true,
        UiIcon icon = default, UiTheme? theme = null, string name = "Button")
    {
        var t = T(theme);
        var rt = UiObjects.Create(name, parent);
        rt.SizeDelta = new Vector2(480, t.ControlHeight);
        Height(rt.SceneObject, t.ControlHeight);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRectangle;
        // Half the height as radius turns the short ends into semicircles, giving a pill shape at
        // any theme height.
        bg.CornerRadius = t.ControlHeight * 0.5f;
        bg.Color = primary ? t.Primary : t.Secondary;
        var sh = rt.SceneObject.AddComponent<Shadow>();
        // The filled look casts a faint shadow in its own colour, while the secondary look uses
        // the theme's neutral one.
        sh.EffectColor = primary ? t.Primary.WithAlpha(0.28f) : t.ShadowColor;
        sh.EffectDistance = new Vector2(0, -7);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var fg = primary ? t.PrimaryText : t.SecondaryText;
        var text = Label(rt, label, t.FontSize, bold: true, color: fg, alignment: TextAnchor.MiddleCenter, theme: t);
        // The label keeps its line whole and is centred over the full button. The icon is placed
        // separately and reserves no space, so a long label can run under it.
        text.Wrap = TextWrap.Overflow;
        text.RectTransform.Stretch();
        if (icon != UiIcon.None)
        {
            var ic = Icon(rt, icon, fg, t.ControlHeight * 0.46f);
            // Both anchors sit on the middle of the left edge, so the icon keeps its distance from
            // that edge however wide a layout makes the button. For a control height of 100 it is
            // 46 wide and offset by 55.
            ic.RectTransform.AnchorMin = ic.RectTransform.AnchorMax = new Vector2(0, 0.5f);
            ic.RectTransform.AnchoredPosition = new Vector2(t.ControlHeight * 0.55f, 0);
        }
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon-only button.</summary>
    public static Button IconButton(Transform parent, UiIcon icon, Action? onClick = null, float size = 120, Color? color = null,
        Color? iconColor = null, UiTheme? theme = null, string name = "IconButton")
    {
        var t = T(theme);
        var rt = UiObjects.Create(name, parent);
        rt.SizeDelta = new Vector2(size, size);
        // Width is requested as well as height, so that a layout group working from preferred
        // sizes keeps the button square and its circle round.
        Height(rt.SceneObject, size, size);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Shape = ImageShape.Circle;
        bg.Color = color ?? t.Primary;
        var sh = rt.SceneObject.AddComponent<Shadow>();
        sh.EffectColor = t.ShadowColor;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // The glyph takes 55% of the button, for example 66 units at the default size of 120,
        // leaving a rim of background around it.
        var ic = Icon(rt, icon, iconColor ?? t.PrimaryText, size * 0.55f);
        ic.RectTransform.AnchoredPosition = Vector2.Zero;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string label, bool isOn = false, UiTheme? theme = null, string name = "Toggle")
    {
        var t = T(theme);
        var rt = UiObjects.Create(name, parent);
        rt.SizeDelta = new Vector2(480, t.ControlHeight * 0.8f);
        Height(rt.SceneObject, t.ControlHeight * 0.8f);
        // A transparent hit area over the whole row, so tapping the label toggles too.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        // The box is 0.56 of the control height inside a row of 0.8, so at a control height of 100
        // a 56-unit box leaves 12 units above and below.
        float box = t.ControlHeight * 0.56f;
        var bg = Panel(rt, t.Track, box * 0.28f, "Background");
        bg.RectTransform.AnchorMin = bg.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        // Anchor and pivot are both on the left edge, so the box lies flush with the row's start
        // and the label's inset below can be counted from there.
        bg.RectTransform.Pivot = new Vector2(0, 0.5f);
        bg.RectTransform.SizeDelta = new Vector2(box, box);
        // The check panel covers the box with the same corner radius, so the on state looks like
        // the box filled in. The tick is its child, so hiding this one object hides both.
        var check = Panel(bg.RectTransform, t.Primary, box * 0.28f, "Checkmark");
        check.RectTransform.Stretch();
        check.RaycastTarget = false;
        var mark = Icon(check.RectTransform, UiIcon.Check, t.PrimaryText, box * 0.7f, "Check");
        mark.RectTransform.AnchoredPosition = Vector2.Zero;
        var text = Label(rt, label, t.FontSize, color: t.Text, theme: t);
        // The left inset is the box width plus a gap of 28, which keeps the text clear of the box.
        text.RectTransform.Stretch(box + 28, 0, 0, 0);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        // Runs after Graphic is assigned because setting the state also shows or hides the check.
        // Even with isOn false, equal to the toggle's initial state, the call is needed to hide a
        // check that was created visible.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: rounded track, coloured fill and a round handle with a shadow.</summary>
    public static Slider Slider(Transform parent, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false,
        UiTheme? theme = null, string name = "Slider")
    {
        var t = T(theme);
        var rt = UiObjects.Create(name, parent);
        // The other slider sizes derive from this row height. At a control height of 100 the row
        // is 70, the track about 18 and the handle about 55.
        float h = t.ControlHeight * 0.7f;
        rt.SizeDelta = new Vector2(480, h);
        Height(rt.SceneObject, h);
        var hit = rt.SceneObject.AddComponent<Image>();
        // The invisible image spans the whole row, so presses above or below the thin track still
        // land on the slider. The track, fill and dot are taken out of raycasts.
        hit.Color = Color.Clear;
        float track = h * 0.26f;
        float handle = h * 0.78f;

        var bg = Panel(rt, t.Track, track * 0.5f, "Background");
        bg.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        bg.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        // The track is narrower than the row by one handle width, half at each end, so its ends
        // line up with the handle's centre at the minimum and maximum.
        bg.RectTransform.SizeDelta = new Vector2(-handle, track);
        bg.RaycastTarget = false;

        var fillArea = Rect("Fill Area", rt);
        fillArea.AnchorMin = new Vector2(0, 0.5f);
        fillArea.AnchorMax = new Vector2(1, 0.5f);
        // Must match the track's size and anchors, or the fill would drift away from the track
        // beneath it.
        fillArea.SizeDelta = new Vector2(-handle, track);
        var fill = Panel(fillArea, t.Primary, track * 0.5f, "Fill");
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;
        // The fill reaches the handle's centre, so it starts half a handle early to keep the round end.
        fill.RectTransform.OffsetMin = new Vector2(-handle * 0.0f, 0);

        var slideArea = Rect("Handle Slide Area", rt);
        // Insetting by half a handle at each end keeps the handle inside the row at both extremes.
        // This inset and the track's width must change together.
        slideArea.Stretch(handle * 0.5f, handle * 0.5f, 0, 0);
        var knob = Panel(slideArea, Color.White, 0, "Handle");
        knob.Shape = ImageShape.Circle;
        // The handle spans the slide area's height; the size delta turns that into a circle.
        knob.RectTransform.SizeDelta = new Vector2(handle, handle - h);
        var ks = knob.SceneObject.AddComponent<Shadow>();
        ks.EffectColor = t.ShadowColor.WithAlpha(0.3f);
        ks.EffectDistance = new Vector2(0, -4);
        var ring = Panel(knob.RectTransform, t.Primary, 0, "Dot");
        ring.Shape = ImageShape.Circle;
        // The dot is a child of the handle, so it moves with it and needs no wiring to the slider.
        ring.RectTransform.SizeDelta = new Vector2(handle * 0.36f, handle * 0.36f);
        ring.RaycastTarget = false;

        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = knob.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // The value comes last, once the rects, range and whole-number mode it depends on are in
        // place.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A drop-down with a caption and an arrow; the list opens below it.</summary>
    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, int value = 0, UiTheme? theme = null, string name = "Dropdown")
    {
        var t = T(theme);
        var rt = UiObjects.Create(name, parent);
        rt.SizeDelta = new Vector2(480, t.ControlHeight);
        Height(rt.SceneObject, t.ControlHeight);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRectangle;
        bg.CornerRadius = t.CornerRadius;
        bg.Color = t.Card;
        var sh = rt.SceneObject.AddComponent<Shadow>();
        sh.EffectColor = t.ShadowColor;
        var caption = Label(rt, "", t.FontSize, color: t.Text, theme: t, name: "Caption");
        // The right inset of 110 is the arrow's width of 100 plus its margin of 10, so caption and
        // arrow meet without overlapping. Change these three numbers together.
        caption.RectTransform.Stretch(40, 110, 0, 0);
        caption.Wrap = TextWrap.Overflow;
        var arrow = Label(rt, "▼", t.SmallSize, color: t.MutedText, alignment: TextAnchor.MiddleCenter, theme: t, name: "Arrow");
        arrow.RectTransform.AnchorMin = new Vector2(1, 0);
        arrow.RectTransform.AnchorMax = new Vector2(1, 1);
        arrow.RectTransform.Pivot = new Vector2(1, 0.5f);
        // The anchors stretch the arrow over the full height, so the zero keeps it exactly as tall
        // as the control, while 100 is its actual width.
        arrow.RectTransform.SizeDelta = new Vector2(100, 0);
        arrow.RectTransform.AnchoredPosition = new Vector2(-10, 0);
        var dd = rt.SceneObject.AddComponent<Dropdown>();
        dd.TargetGraphic = bg;
        dd.CaptionText = caption;
        dd.ItemHeight = t.ControlHeight * 0.85f;
        dd.FontSize = t.FontSize;
        dd.CornerRadius = t.CornerRadius * 0.8f;
        dd.ListColor = t.Card;
        dd.ItemTextColor = t.Text;
        dd.CheckColor = t.Primary;
        // Options are filled in before the value is set, since the value is an index into them.
        dd.Options.AddRange(options);
        dd.SetValueWithoutNotify(value);
        return dd;
    }

    /// <summary>A rounded text field with a placeholder.</summary>
    public static InputField InputField(Transform parent, string placeholder = "", UiTheme? theme = null, string name = "InputField")
    {
        var t = T(theme);
        var rt = UiObjects.Create(name, parent);
        rt.SizeDelta = new Vector2(480, t.ControlHeight);
        Height(rt.SceneObject, t.ControlHeight);
        var border = rt.SceneObject.AddComponent<Image>();
        border.Shape = ImageShape.RoundedRectangle;
        border.CornerRadius = t.CornerRadius;
        border.Color = t.Border;
        // The border is the root image showing around this inset panel. Its radius is smaller by
        // the same 3 units as the inset, so the two corner curves share a centre and the rim stays
        // evenly thick.
        var inner = Panel(rt, t.Card, t.CornerRadius - 3, "Background");
        inner.RectTransform.Stretch(3, 3, 3, 3);
        inner.RaycastTarget = false;
        var area = Rect("Text Area", rt);
        area.Stretch(36, 36, 0, 0);
        // The mask clips the placeholder and the text, which don't wrap and would otherwise run
        // past the field's edges.
        area.SceneObject.AddComponent<RectMask>();
        var ph = Label(area, placeholder, t.FontSize, color: t.MutedText, theme: t, name: "Placeholder");
        ph.RectTransform.Stretch();
        ph.Wrap = TextWrap.Overflow;
        var text = Label(area, "", t.FontSize, color: t.Text, theme: t, name: "Text");
        text.RectTransform.Stretch();
        text.Wrap = TextWrap.Overflow;
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = border;
        // Text and placeholder fill the same area, so they overlap exactly and the field is given
        // both to manage.
        field.TextComponent = text;
        field.Placeholder = ph;
        field.CaretColor = t.Primary;
        field.FocusColor = t.Primary;
        return field;
    }

    /// <summary>A progress bar: a rounded track and a horizontal fill image whose amount is the value.</summary>
    public static Image FillBar(Transform parent, float amount, Color color, float height = 36, UiTheme? theme = null, string name = "FillBar")
    {
        var t = T(theme);
        var track = Panel(parent, t.Track, height * 0.5f, name);
        track.RectTransform.SizeDelta = new Vector2(480, height);
        Height(track.SceneObject, height);
        track.RaycastTarget = false;
        var fill = Panel(track.RectTransform, color, height * 0.5f, "Fill");
        // The fill always spans the whole track; the amount alone decides how much of it is drawn,
        // so progress needs no resizing.
        fill.RectTransform.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = amount;
        fill.RaycastTarget = false;
        // Returns the fill, not the track, so callers can change FillAmount directly. To move or
        // resize the whole bar, use its parent, which carries the given name and the layout
        // height.
        return fill;
    }

    /// <summary>
    /// A vertically scrolling area: a masked viewport over a content column that grows with its children.
    /// Add controls to <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, float spacing, Padding padding = default, string name = "Scroll View")
    {
        // One object serves as viewport, mask and scroll control. No size is set on it, so its
        // extent is up to the caller or the parent's layout.
        var view = UiObjects.Create(name, parent);
        var hit = view.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear; // catches drags between the controls
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Column(view, spacing, padding, "Content").RectTransform;
        // Anchoring and pivoting at the top edge makes the column match the view's width and grow
        // downwards, so its first child stays in place as more are added.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        // Takes the height from the layout group's preferred size, which replaces the zero set
        // above.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return scroll;
    }

    public static VerticalLayoutGroup Column(Transform parent, float spacing, Padding padding = default, string name = "Column")
    {
        var rt = UiObjects.Create(name, parent);
        var g = rt.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.Padding = padding;
        // Children keep their own heights instead of being spread over spare space, which
        // ScrollView relies on for its content.
        g.ChildForceExpandHeight = false;
        return g;
    }

    public static HorizontalLayoutGroup Row(Transform parent, float spacing, Padding padding = default, string name = "Row")
    {
        var rt = UiObjects.Create(name, parent);
        var g = rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing;
        g.Padding = padding;
        // Unlike a column, a row shares spare space along its own direction among its children,
        // while their heights are left alone and centred.
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        return g;
    }
}
