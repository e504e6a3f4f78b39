/*
 * Builds the option list afresh each time it opens and destroys it on closing, so no list objects
 * are held while the control is closed. Show hangs a blocker under the root canvas and a list
 * under the control itself, then fills a panel with one button per option. Blocker taps, row taps,
 * clicks on the open control and disabling it end in Hide. Value changes go through Set, which
 * clamps the index, refreshes the caption and raises the event.
 */
using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// Shows the selected option; a tap opens the list of options on top of everything (its own canvas with a
/// high sorting order) over a screen-wide blocker that closes it when tapped outside.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int m_value;
    [DoNotCopy] SceneObject? m_list;
    [DoNotCopy] SceneObject? m_blocker;

    /// <summary>
    /// Code that edits this list directly must call RefreshShownValue itself; an open list keeps
    /// the rows it was built with.
    /// </summary>
    public readonly List<string> Options = new();
    /// <summary>Shows the selected option's text.</summary>
    public Text? CaptionText { get; set; }
    [field: DoNotCopy] public UiEvent<int> OnValueChanged { get; } = new();

    // Look of the opened list.
    public float ItemHeight { get; set; } = 96f;
    public float FontSize { get; set; } = 36f;
    public float CornerRadius { get; set; } = 20f;
    public Color ListColor { get; set; } = new(1, 1, 1);
    public Color ItemTextColor { get; set; } = new(0.15f, 0.17f, 0.22f);
    public Color SelectedColor { get; set; } = new(0.88f, 0.92f, 1f);
    public Color CheckColor { get; set; } = new(0.25f, 0.45f, 0.95f);
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.18f);

    public bool IsExpanded => m_list != null;

    /// <summary>Index of the selected option; clamped to the options (0 when there are none).</summary>
    public int Value { get => m_value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the selection to 0 without raising OnValueChanged, even if another option was
    /// selected.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        m_value = 0;
        RefreshShownValue();
    }

    /// <summary>
    /// With three options, 7 becomes 2 and -1 becomes 0. The index is stored and the caption
    /// refreshed before listeners run, so they read the new state; setting the current index again
    /// raises nothing.
    /// </summary>
    void Set(int value, bool notify)
    {
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = v != m_value;
        m_value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = m_value < Options.Count ? Options[m_value] : "";
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable()
    {
        base.OnDisable();
        // The blocker hangs under the root canvas, not under this object, so it would stay up and
        // swallow taps if it were not removed here.
        Hide();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Taps on the open list's padding also arrive here, since the event system climbs from the
        // panel to this parent, and they close the list.
        if (IsExpanded) Hide(); else Show();
    }

    // The open list draws over everything on its canvas; its blocker, just under it, over everything else.
    const int LIST_SORTING_ORDER = 30000;
    const int BLOCKER_SORTING_ORDER = LIST_SORTING_ORDER - 1;
    const float LIST_PADDING = 8f;
    // Gap between the closed control and its open list, above or below it.
    const float LIST_GAP = 10f;
    const float ITEM_TEXT_LEFT = 28f;
    const float ITEM_TEXT_RIGHT = 90f;
    const float CHECK_RIGHT = 28f;
    /// <summary>
    /// At the default ItemHeight the mark is 96 * 0.45 = 43.2 wide and ends 28 from the right,
    /// taking 71.2 of the 90 that ITEM_TEXT_RIGHT keeps free of text.
    /// </summary>
    const float CHECK_SIZE = 0.45f;

    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var root = GetComponentInParent<Canvas>()?.RootCanvas;
        // Leaves before anything is created, so IsExpanded stays false outside a canvas.
        if (root == null) return;
        var self = UiObjects.EnsureRect(SceneObject);
        m_blocker = Blocker(root);
        var list = List(self);
        m_list = list.SceneObject;
        var panel = Panel(list);
        for (int i = 0; i < Options.Count; i++) Item(panel, i);
        OpenUpwardsWithoutRoomBelow(list);
        UiSystem.Find(Runtime)?.MarkLayoutDirty();
    }

    /// <summary>Catches taps anywhere else and closes the list.</summary>
    SceneObject Blocker(Canvas root)
    {
        var blocker = UiObjects.Create("Dropdown Blocker", root.Transform);
        blocker.Stretch();
        var bc = blocker.SceneObject.AddComponent<Canvas>();
        bc.OverrideSorting = true;
        bc.SortingOrder = BLOCKER_SORTING_ORDER;
        // Invisible, but still a raycast target, which the button needs to receive taps.
        blocker.SceneObject.AddComponent<Image>().Color = Color.Clear;
        blocker.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker.SceneObject;
    }

    RectTransform List(RectTransform self)
    {
        var list = UiObjects.Create("Dropdown List", self);
        var lc = list.SceneObject.AddComponent<Canvas>();
        lc.OverrideSorting = true;
        lc.SortingOrder = LIST_SORTING_ORDER;
        list.AnchorMin = new Vector2(0, 0);
        list.AnchorMax = new Vector2(1, 0);
        list.Pivot = new Vector2(0.5f, 1);
        // The anchors span the control's width, so 0 adds nothing to it; five options of 96 give a
        // height of 5 * 96 + 16 = 496.
        list.SizeDelta = new Vector2(0, Options.Count * ItemHeight + LIST_PADDING * 2);
        list.AnchoredPosition = new Vector2(0, -LIST_GAP);

        var shadow = UiObjects.Create("Shadow", list);
        shadow.Stretch(-4, -4, -10, -2);
        var si = shadow.SceneObject.AddComponent<Image>();
        si.Shape = ImageShape.RoundedRectangle;
        si.CornerRadius = CornerRadius + 4;
        si.Color = ShadowColor;
        si.RaycastTarget = false;
        return list;
    }

    RectTransform Panel(RectTransform list)
    {
        var panel = UiObjects.Create("Background", list);
        panel.Stretch();
        var pi = panel.SceneObject.AddComponent<Image>();
        pi.Shape = ImageShape.RoundedRectangle;
        pi.CornerRadius = CornerRadius;
        pi.Color = ListColor;
        var layout = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(LIST_PADDING);
        layout.ChildForceExpandHeight = false;
        return panel;
    }

    void Item(RectTransform panel, int index)
    {
        bool selected = index == m_value;
        var item = UiObjects.Create("Item " + index, panel);
        var le = item.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = ItemHeight;
        var img = item.SceneObject.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = CornerRadius * 0.7f;
        img.Color = selected ? SelectedColor : ListColor;
        var b = item.SceneObject.AddComponent<Button>();
        // Hides first, so listeners of OnValueChanged find the list closed, and one that reopens
        // it is not undone.
        b.OnClick.AddListener(() => { Hide(); Value = index; });

        var label = UiObjects.Create("Label", item);
        label.Stretch(ITEM_TEXT_LEFT, ITEM_TEXT_RIGHT, 0, 0);
        var t = label.SceneObject.AddComponent<Text>();
        t.Value = Options[index];
        t.FontSize = FontSize;
        t.Color = ItemTextColor;
        t.Bold = selected;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Wrap = TextWrap.Overflow;
        t.RaycastTarget = false;

        if (selected)
        {
            var check = UiObjects.Create("Check", item);
            check.AnchorMin = check.AnchorMax = new Vector2(1, 0.5f);
            check.Pivot = new Vector2(1, 0.5f);
            check.SizeDelta = new Vector2(ItemHeight * CHECK_SIZE, ItemHeight * CHECK_SIZE);
            check.AnchoredPosition = new Vector2(-CHECK_RIGHT, 0);
            var ci = check.SceneObject.AddComponent<Image>();
            ci.Icon = UiIcon.Check;
            ci.Color = CheckColor;
            ci.RaycastTarget = false;
        }
    }

    static void OpenUpwardsWithoutRoomBelow(RectTransform list)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        list.GetWorldCorners(corners);
        // On a screen canvas world space is pixels with y up, so a negative corner lies below the
        // screen. With scale 1 and the control's bottom at 300, a 496-high list runs from 290 down
        // to -206 and is moved above the control instead.
        if (corners[0].Y < 0)
        {
            list.AnchorMin = new Vector2(0, 1);
            list.AnchorMax = new Vector2(1, 1);
            list.Pivot = new Vector2(0.5f, 0);
            list.AnchoredPosition = new Vector2(0, LIST_GAP);
        }
    }

    /// <summary>
    /// Does nothing when already closed. Clearing the fields makes IsExpanded false at once, so
    /// Show can build a new list.
    /// </summary>
    public void Hide()
    {
        if (m_list != null) Runtime?.Destroy(m_list);
        if (m_blocker != null) Runtime?.Destroy(m_blocker);
        m_list = null;
        m_blocker = null;
    }
}
