/*
 * Builds in code the template objects that the debug menu's registry copies, styled from one
 * DebugMenuStyle. Create makes a template object as holder, then calls a private builder for every
 * registry field. Each builder parents its object under that holder and returns the root of what
 * it made. Where a template has a view component, it sits on that root, because the registry's
 * typed Create looks for it there with GetComponent after copying. Titles start empty and no value
 * or callback is bound here, so a copy has to be filled in through its view. Nothing is kept
 * between calls: another call builds another holder and set.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>Builds the registry's templates in code: the panel's look lives here.</summary>
public static class DefaultContainerTemplates
{
    /// <summary>A registry whose templates sit under one template object of the current runtime.</summary>
    public static DefaultContainerRegistry Create(DebugMenuStyle? style = null)
    {
        var s = style ?? DebugMenuStyle.Default;
        // The holder has to exist before the initialiser below runs, since every builder parents
        // its template to it. EnsureRect supplies the RectTransform that the UI factory calls take
        // as parent.
        var holder = UiObjects.EnsureRect(SceneObject.CreateTemplate("Debug Menu Templates"));
        return new DefaultContainerRegistry
        {
            button = Button(holder, s),
            checkBox = CheckBox(holder, s),
            toggleButton = ToggleButton(holder, s),
            floatSlider = FloatSlider(holder, s),
            intSlider = IntSlider(holder, s),
            label = Label(holder, s),
            labelWithValue = LabelWithValue(holder, s),
            dropdown = Dropdown(holder, s),
            separator = Separator(holder, s),
            emptyContainerIf = EmptyContainerIf(holder, s),
            emptyContainerBackground = EmptyContainerBackground(holder, s),
            emptyContainerHorizontal = EmptyContainerHorizontal(holder, s),
            emptyContainerVertical = EmptyContainerVertical(holder, s),
            customCallbacks = CustomCallbacks(holder),
            debugMenuSection = Section(holder, s),
        };
    }

    /// <summary>
    /// Reuses a LayoutElement that is already on the object and adds one only when there is none,
    /// so it can follow a factory call that brought its own. Minimum and preferred get the same
    /// figure, so a layout has no smaller height to fall back to.
    /// </summary>
    static LayoutElement Height(SceneObject obj, float height)
    {
        var le = obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        le.MinHeight = height;
        return le;
    }

    static SceneObject Button(RectTransform holder, DebugMenuStyle s)
    {
        var button = UiFactory.Button(holder, "", primary: false, theme: s.Theme, name: "Button");
        var view = button.SceneObject.AddComponent<DefaultButton>();
        // Finds the title by searching the direct children in order; a Text nested deeper would be
        // missed. First throws when there is none, so a change in the factory's button structure
        // shows up while the templates are built, not later as a null title.
        view.TitleText = button.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<Text>()).First(t => t != null);
        return button.SceneObject;
    }

    static SceneObject CheckBox(RectTransform holder, DebugMenuStyle s)
    {
        var toggle = UiFactory.Toggle(holder, "", theme: s.Theme, name: "Check Box");
        // The view type is the one ToggleButton uses too, so both templates can be driven through
        // DefaultCheckBox and differ only in look.
        var view = toggle.SceneObject.AddComponent<DefaultCheckBox>();
        view.ToggleWidget = toggle;
        view.TitleView = toggle.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<Text>()).First(t => t != null);
        return toggle.SceneObject;
    }

    /// <summary>A full-width row that opens a section: white while closed, tinted with an accent bar while open.</summary>
    static SceneObject ToggleButton(RectTransform holder, DebugMenuStyle s)
    {
        var t = s.Theme;
        var row = UiFactory.Panel(holder, t.Card, t.CornerRadius, "Toggle Button");
        Height(row.SceneObject, t.ControlHeight);
        var shadow = row.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = t.ShadowColor;
        shadow.EffectDistance = new Vector2(0, -4);
        var closedArrow = UiFactory.Label(row.RectTransform, "▼", t.SmallSize * 0.8f, color: t.MutedText, alignment: TextAnchor.MiddleCenter, theme: t, name: "Arrow");
        Arrow(closedArrow.RectTransform);

        // Created after the closed arrow and before the title, so in sibling order the tint lies
        // over the first and under the second. The accent bar and the ▲ are children of this panel
        // and belong to the open look with it.
        var open = UiFactory.Panel(row.RectTransform, s.OpenTint, t.CornerRadius, "Open");
        open.RectTransform.Stretch();
        // The toggle sits on the row, so the decoration laid over it must not take the pointer.
        open.RaycastTarget = false;
        var accent = UiFactory.Panel(open.RectTransform, t.Primary, 4f, "Accent");
        accent.RaycastTarget = false;
        accent.RectTransform.AnchorMin = new Vector2(0, 0);
        accent.RectTransform.AnchorMax = new Vector2(0, 1);
        accent.RectTransform.Pivot = new Vector2(0, 0.5f);
        // The anchors span the parent's full height, so the negative y is an inset: in a row 100
        // high the bar is 64 high, 18 short at either end. The x anchors coincide, so 8 is the
        // plain width.
        accent.RectTransform.SizeDelta = new Vector2(8f, -36f);
        accent.RectTransform.AnchoredPosition = new Vector2(14f, 0);
        var openArrow = UiFactory.Label(open.RectTransform, "▲", t.SmallSize * 0.8f, color: t.Primary, alignment: TextAnchor.MiddleCenter, theme: t, name: "Arrow");
        Arrow(openArrow.RectTransform);

        var title = UiFactory.Label(row.RectTransform, "", t.FontSize, bold: true, color: t.Text, theme: t, name: "Title");
        title.Wrap = TextWrap.Overflow;
        title.RectTransform.Stretch(40f, 90f, 0, 0);

        var toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        // The Open panel plays the part of the check mark, which ties the tint to the toggle's
        // state.
        toggle.Graphic = open;
        // Starts closed without raising a change event, and after Graphic is assigned so that the
        // panel is covered by this state.
        toggle.SetIsOnWithoutNotify(false);
        var view = row.SceneObject.AddComponent<DefaultCheckBox>();
        view.ToggleWidget = toggle;
        view.TitleView = title;
        return row.SceneObject;
    }

    /// <summary>
    /// Pins an arrow to the parent's right edge at full height: in a row 600 wide it spans 506 to
    /// 586. Open is stretched over the row, so the same numbers put the ▲ exactly where the ▼ is.
    /// </summary>
    static void Arrow(RectTransform arrow)
    {
        arrow.AnchorMin = new Vector2(1, 0);
        arrow.AnchorMax = new Vector2(1, 1);
        arrow.Pivot = new Vector2(1, 0.5f);
        arrow.SizeDelta = new Vector2(80f, 0);
        arrow.AnchoredPosition = new Vector2(-14f, 0);
    }

    /// <summary>A slider with its value written at its right.</summary>
    static (RectTransform row, Slider slider, Text value) SliderRow(RectTransform holder, DebugMenuStyle s, string name, bool whole)
    {
        var t = s.Theme;
        var row = UiFactory.Row(holder, s.Spacing, name: name);
        // With forced expansion off, spare width follows FlexibleWidth alone: the slider has 1 and
        // the value 0, so the slider takes all that is left.
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        Height(row.SceneObject, s.RowHeight);
        var slider = UiFactory.Slider(row.RectTransform, wholeNumbers: whole, theme: t);
        // Relies on the factory's slider carrying a LayoutElement; without one the next line
        // throws.
        var sliderLayout = slider.SceneObject.GetComponent<LayoutElement>()!;
        sliderLayout.FlexibleWidth = 1;
        var value = UiFactory.Label(row.RectTransform, "0", t.FontSize, bold: true, color: t.Text, alignment: TextAnchor.MiddleRight, theme: t, name: "Value");
        value.Wrap = TextWrap.Overflow;
        var valueLayout = value.SceneObject.AddComponent<LayoutElement>();
        // A fixed width keeps the slider's length from changing as the number gains or loses
        // digits.
        valueLayout.PreferredWidth = valueLayout.MinWidth = s.SliderValueWidth;
        valueLayout.FlexibleWidth = 0;
        valueLayout.PreferredHeight = s.RowHeight;
        return (row.RectTransform, slider, value);
    }

    static SceneObject FloatSlider(RectTransform holder, DebugMenuStyle s)
    {
        var (row, slider, value) = SliderRow(holder, s, "Float Slider", whole: false);
        var view = row.SceneObject.AddComponent<DefaultFloatSlider>();
        view.SliderWidget = slider;
        view.ValueText = value;
        return row.SceneObject;
    }

    static SceneObject IntSlider(RectTransform holder, DebugMenuStyle s)
    {
        // The whole flag affects only the slider widget; the row is otherwise the float one. The
        // view type differs, which is what a typed lookup on the copy goes by.
        var (row, slider, value) = SliderRow(holder, s, "Int Slider", whole: true);
        var view = row.SceneObject.AddComponent<DefaultIntSlider>();
        view.SliderWidget = slider;
        view.ValueText = value;
        return row.SceneObject;
    }

    static SceneObject Label(RectTransform holder, DebugMenuStyle s)
    {
        var t = s.Theme;
        var text = UiFactory.Label(holder, "", t.FontSize, color: t.SecondaryText, theme: t, name: "Label");
        // Long text breaks into lines here, and no fixed height is set, unlike in the rows.
        text.Wrap = TextWrap.Wrap;
        var view = text.SceneObject.AddComponent<DefaultLabel>();
        view.TextView = text;
        return text.SceneObject;
    }

    static SceneObject LabelWithValue(RectTransform holder, DebugMenuStyle s)
    {
        var t = s.Theme;
        var row = UiFactory.Row(holder, s.Spacing, name: "Label With Value");
        Height(row.SceneObject, s.RowHeight);
        var key = UiFactory.Label(row.RectTransform, "", t.FontSize, color: t.MutedText, theme: t, name: "Key");
        key.Wrap = TextWrap.Overflow;
        var value = UiFactory.Label(row.RectTransform, "", t.FontSize, bold: true, color: t.Text, alignment: TextAnchor.MiddleRight, theme: t, name: "Value");
        value.Wrap = TextWrap.Overflow;
        foreach (var text in new[] { key, value })
        {
            var le = text.SceneObject.AddComponent<LayoutElement>();
            // Zero preferred width with equal flexible shares makes the columns equal whatever
            // their texts: 600 wide with spacing 10 gives 295 each, before any padding. Otherwise
            // the longer text would claim more.
            le.PreferredWidth = 0;
            le.FlexibleWidth = 1;
        }
        var view = row.SceneObject.AddComponent<DefaultLabelWithValue>();
        view.keyText = key;
        view.valueText = value;
        return row.SceneObject;
    }

    static SceneObject Dropdown(RectTransform holder, DebugMenuStyle s)
    {
        // The options depend on the enumeration or list a page passes, so the template has none.
        var dropdown = UiFactory.Dropdown(holder, Array.Empty<string>(), theme: s.Theme, name: "Dropdown");
        dropdown.GetComponent<Image>()!.Color = s.GroupBackground;
        var view = dropdown.SceneObject.AddComponent<DefaultDropdown>();
        view.dropdown = dropdown;
        return dropdown.SceneObject;
    }

    static SceneObject Separator(RectTransform holder, DebugMenuStyle s)
    {
        // The radius is half the height of 3 set below, which rounds the ends fully.
        var line = UiFactory.Panel(holder, s.Theme.Border, 1.5f, "Separator");
        line.RaycastTarget = false;
        Height(line.SceneObject, 3f);
        return line.SceneObject;
    }

    static SceneObject EmptyContainerIf(RectTransform holder, DebugMenuStyle s)
    {
        // Two levels, so that the content can be hidden while the outer object with the view stays
        // active and can go on reading its condition. The outer column has a single child and
        // needs no spacing.
        var group = UiFactory.Column(holder, 0, name: "Show If");
        var content = UiFactory.Column(group.RectTransform, s.Spacing, name: "Content");
        var view = group.SceneObject.AddComponent<EmptyContainerIf>();
        view.layoutElement = group.SceneObject.AddComponent<LayoutElement>();
        view.content = content.RectTransform;
        return group.SceneObject;
    }

    static SceneObject EmptyContainerBackground(RectTransform holder, DebugMenuStyle s)
    {
        var group = UiFactory.Column(holder, s.Spacing, new Padding(s.GroupPadding), "With Background");
        // The image shares the object with the column layout, so the background takes the group's
        // own size, padding included.
        var background = group.SceneObject.AddComponent<Image>();
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = s.Theme.CornerRadius;
        background.Color = s.GroupBackground;
        background.RaycastTarget = false;
        // The group is its own content, unlike in the Show If template: elements go straight under
        // the object that carries the view.
        group.SceneObject.AddComponent<EmptyContainer>().content = group.RectTransform;
        return group.SceneObject;
    }

    static SceneObject EmptyContainerHorizontal(RectTransform holder, DebugMenuStyle s)
    {
        var group = UiFactory.Row(holder, s.Spacing, name: "Horizontal");
        group.SceneObject.AddComponent<EmptyContainer>().content = group.RectTransform;
        return group.SceneObject;
    }

    static SceneObject EmptyContainerVertical(RectTransform holder, DebugMenuStyle s)
    {
        var group = UiFactory.Column(holder, s.Spacing, name: "Vertical");
        group.SceneObject.AddComponent<EmptyContainer>().content = group.RectTransform;
        return group.SceneObject;
    }

    static SceneObject CustomCallbacks(RectTransform holder)
    {
        var relay = UiFactory.Rect("Callbacks", holder);
        // The relay has nothing to show; left in the layout it would still count as a child and
        // could add a gap of one spacing.
        relay.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        relay.SceneObject.AddComponent<CustomCallbacksComponent>();
        return relay.SceneObject;
    }

    static SceneObject Section(RectTransform holder, DebugMenuStyle s)
    {
        var section = UiFactory.Column(holder, s.Spacing, name: "Section");
        var content = UiFactory.Column(section.RectTransform, s.Spacing, name: "Content");
        // Created after Content, so nested sections are laid out below the section's own elements.
        var subSections = UiFactory.Column(section.RectTransform, s.Spacing, name: "Sub Sections");
        var view = section.SceneObject.AddComponent<MenuSection>();
        view.content = content.RectTransform;
        view.subSections = subSections.RectTransform;
        // Placed on Content, not on the section root, so its enabling and disabling follow
        // Content; the root's view only holds the reference.
        view.contentCallbacks = content.SceneObject.AddComponent<MenuSectionContentCallbacks>();
        return section.SceneObject;
    }
}
