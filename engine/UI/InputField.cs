/*
 * Edits one line of text held in m_text, with a caret and an anchor index marking the selection. A
 * click asks the event system for focus, which calls back OnSelect; from then on Update feeds the
 * frame's input events to the editing methods until OnDeselect. Those methods set the caret first
 * where it has to move, then hand the new string to SetText, the only place that replaces m_text.
 * Refresh pushes the state into the text component, placeholder and border colour, and ends in
 * PlaceCaret and PlaceSelection, which position two images created on first need.
 */
using System.Numerics;
using System.Text;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes every key and character of the
/// frame in order: typed characters, Backspace/Delete, arrow keys and Home/End (with Shift they select),
/// Ctrl+A/C/X/V (select all, copy, cut, paste through the platform's clipboard), Enter to submit and
/// Escape to leave. Losing focus ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Seconds a key is held before it first repeats, then seconds between repeats.
    /// </summary>
    const float REPEAT_DELAY = 0.45f;
    const float REPEAT_RATE = 0.05f;

    string m_text = "";
    /// <summary>
    /// Caret and anchor are UTF-16 indexes between characters, from 0 to m_text.Length inclusive.
    /// Code that sets them outside that range must go on to SetText, which clamps them.
    /// </summary>
    int m_caret;
    int m_anchor;
    int m_limit;
    /// <summary>
    /// Seconds since the last edit or caret move; setting it to 0 makes the caret visible at once.
    /// </summary>
    float m_blink;
    /// <summary>
    /// The latest repeatable key pressed, so one key repeats at a time; Key.None when there is
    /// none.
    /// </summary>
    Key m_repeatKey;
    float m_repeatTimer;
    RectTransform? m_caretRect;
    Image? m_caretImage;
    RectTransform? m_selectionRect;
    // Reused: a focused field runs every frame, and most frames bring no keys.
    readonly StringBuilder m_typedRun = new();

    /// <summary>Shows the text being edited.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    public Color CaretColor { get; set; } = new(0.25f, 0.45f, 0.95f);
    public float CaretWidth { get; set; } = 4f;
    /// <summary>Drawn over the selected characters, so it must let them show through.</summary>
    public Color SelectionColor { get; set; } = new(0.25f, 0.45f, 0.95f, 0.35f);
    /// <summary>Colour of the target graphic (the border) while focused; null leaves it alone.</summary>
    public Color? FocusColor { get; set; }
    /// <summary>
    /// The border colour from before focus, held only while FocusColor is applied.
    /// </summary>
    Color? m_unfocusedColor;

    [field: DoNotCopy] public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Enter was pressed.</summary>
    [field: DoNotCopy] public UiEvent<string> OnSubmit { get; } = new();
    /// <summary>Editing stopped: Enter, Escape or focus moved elsewhere.</summary>
    [field: DoNotCopy] public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>At most this many characters; 0 means no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        // Counted in UTF-16 units, so a character stored as a surrogate pair uses two. Negative
        // values become 0, meaning no limit.
        get => m_limit;
        set
        {
            m_limit = Math.Max(0, value);
            if (m_limit > 0 && m_text.Length > m_limit) SetText(m_text[..m_limit], notify: true);
        }
    }

    public string Text { get => m_text; set => SetText(value ?? "", notify: true); }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>
    /// Setting it also drops the selection. Nothing is redrawn here; while focused, the next Update
    /// places the caret.
    /// </summary>
    public int CaretPosition { get => m_caret; set => m_caret = m_anchor = Math.Clamp(value, 0, m_text.Length); }

    /// <summary>
    /// Cleans, cuts and stores a new text. An unchanged value returns early with no refresh and no
    /// event, which also stops a change handler that writes the same text back from looping.
    /// </summary>
    void SetText(string value, bool notify)
    {
        // Cleaning comes before the limit so that removed line breaks don't use up room: "ab\ncd"
        // with a limit of 4 stays "abcd".
        value = Clean(value);
        if (m_limit > 0 && value.Length > m_limit) value = value[..m_limit];
        if (value == m_text) return;
        m_text = value;
        // A text set from outside may be shorter than the old one: a caret at 8 moves to 3 when
        // the new length is 3.
        m_caret = Math.Clamp(m_caret, 0, m_text.Length);
        m_anchor = Math.Clamp(m_anchor, 0, m_text.Length);
        Refresh();
        // Raised last, so handlers see the new text, valid indexes and a refreshed view.
        if (notify) OnValueChanged.Invoke(m_text);
    }

    /// <summary>
    /// Keeps the text on one line: line breaks go and tabs become spaces, so "a\tb\nc" gives "a
    /// bc". Text without any of these is returned as it is.
    /// </summary>
    static string Clean(string s)
    {
        if (s.IndexOfAny(['\n', '\r', '\t']) < 0) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s) if (c != '\n' && c != '\r') sb.Append(c == '\t' ? ' ' : c);
        return sb.ToString();
    }

    // ---- editing (also used by tests and on-screen keyboards) ----

    /// <summary>Start of the selected range (the caret is its other end); equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get => m_anchor; set => m_anchor = Math.Clamp(value, 0, m_text.Length); }
    public bool HasSelection => m_anchor != m_caret;
    public string SelectedText => HasSelection ? m_text[SelectionStart..SelectionEnd] : "";
    int SelectionStart => Math.Min(m_anchor, m_caret);
    int SelectionEnd => Math.Max(m_anchor, m_caret);

    public void SelectAll()
    {
        m_anchor = 0;
        m_caret = m_text.Length;
        Refresh();
    }

    /// <summary>Inserts at the caret in place of the selection, as much as the character limit allows.</summary>
    public void InsertText(string s)
    {
        // Runs before the control-character filter, which would otherwise drop tabs instead of
        // leaving a space.
        s = Clean(s);
        var filtered = new StringBuilder(s.Length);
        foreach (var rune in s.EnumerateRunes())
            if (!Rune.IsControl(rune)) filtered.Append(rune.ToString());
        // The selection is taken out before the room is counted, so replaced characters free their
        // space: with a limit of 5 and "cd" selected in "abcd", rest is "ab" and three characters
        // fit.
        string rest = m_text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        if (m_limit > 0)
        {
            int room = Math.Max(0, m_limit - rest.Length);
            // Never keep half of a surrogate pair.
            if (filtered.Length > room) filtered.Length = room > 0 && char.IsHighSurrogate(filtered[room - 1]) ? room - 1 : room;
        }
        // With a selection, empty input still goes on and deletes the selected range.
        if (filtered.Length == 0 && !HasSelection) return;
        // Read before the caret and anchor change, since SelectionStart is computed from them. The
        // new caret may lie past the end of the old text; SetText checks it against the new one.
        int at = SelectionStart;
        m_caret = m_anchor = at + filtered.Length;
        SetText(rest.Insert(at, filtered.ToString()), notify: true);
        m_blink = 0;
    }

    public void DeleteBackward()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (m_caret == 0) return;
        // StepBack gives 2 for a surrogate pair and 1 otherwise, so a pair is removed whole. The
        // caret moves before SetText so that the refresh and handlers see its final place.
        int at = StepBack(m_caret);
        int length = m_caret - at;
        m_caret = m_anchor = at;
        SetText(m_text.Remove(at, length), notify: true);
        m_blink = 0;
    }

    public void DeleteForward()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (m_caret >= m_text.Length) return;
        // The caret stays where it is, since only text after it is removed.
        SetText(m_text.Remove(m_caret, StepForward(m_caret) - m_caret), notify: true);
        m_blink = 0;
    }

    void DeleteSelection()
    {
        int at = SelectionStart, length = SelectionEnd - SelectionStart;
        m_caret = m_anchor = at;
        SetText(m_text.Remove(at, length), notify: true);
        m_blink = 0;
    }

    /// <summary>Puts the selection on the clipboard; nothing selected copies nothing.</summary>
    public void Copy()
    {
        if (HasSelection) Runtime?.Backend.Clipboard.SetText(SelectedText);
    }

    public void Cut()
    {
        if (!HasSelection) return;
        // Copy has to come first, as it reads the selection that the next call removes.
        Copy();
        DeleteSelection();
    }

    public void Paste()
    {
        var clip = Runtime?.Backend.Clipboard.GetText();
        // An empty clipboard must not reach InsertText, which would delete the selection.
        if (!string.IsNullOrEmpty(clip)) InsertText(clip);
    }

    /// <summary>
    /// Index of the previous character, two units back over a surrogate pair, and 0 at the start.
    /// StepForward mirrors it and stops at the text's end.
    /// </summary>
    int StepBack(int at) => at >= 2 && char.IsLowSurrogate(m_text[at - 1]) && char.IsHighSurrogate(m_text[at - 2]) ? at - 2 : Math.Max(0, at - 1);

    int StepForward(int at) => at + 1 < m_text.Length && char.IsHighSurrogate(m_text[at]) && char.IsLowSurrogate(m_text[at + 1])
        ? at + 2 : Math.Min(m_text.Length, at + 1);

    /// <summary>Moves the caret; with <paramref name="extend"/> the selection follows it, otherwise it goes.</summary>
    void MoveCaret(int to, bool extend)
    {
        m_caret = Math.Clamp(to, 0, m_text.Length);
        if (!extend) m_anchor = m_caret;
        m_blink = 0;
        Refresh();
    }

    // ---- focus ----

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var ui = UiSystem.Find(Runtime);
        // Going through the event system deselects the previously focused object and then calls
        // OnSelect here. Without a UI system, OnSelect is called directly.
        if (ui != null) ui.Events.SetSelected(SceneObject);
        else OnSelect();
    }

    public void DeactivateInputField()
    {
        var ui = UiSystem.Find(Runtime);
        // SetSelected(null) leads back to OnDeselect. When the event system has something else
        // selected, or there is none, the edit is ended directly.
        if (ui != null && ui.Events.Selected == SceneObject) ui.Events.SetSelected(null);
        else OnDeselect();
    }

    public void OnSelect()
    {
        // A repeated select must not move the caret to the end in the middle of an edit.
        if (IsFocused) return;
        IsFocused = true;
        m_caret = m_anchor = m_text.Length;
        m_blink = 0;
        Refresh();
    }

    public void OnDeselect()
    {
        // Keeps OnEndEdit to one call per edit, whichever route ends it.
        if (!IsFocused) return;
        // Cleared before Refresh, which then restores the border colour and hides the caret and
        // selection. OnEndEdit follows, so its handlers find the field already unfocused.
        IsFocused = false;
        m_anchor = m_caret;
        Refresh();
        OnEndEdit.Invoke(m_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled) ActivateInputField();
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        // A field that stops being interactable during an edit gives up focus before it reads any
        // input.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Runtime!.Input;
        float dt = Runtime.Clock.UnscaledDeltaTime;

        // Every key and character of the frame, in the order they came; a run of characters is one change.
        var typed = m_typedRun.Clear();
        foreach (var e in input.Events)
        {
            if (e.IsText)
            {
                // Text that comes with Ctrl held is dropped, since those keys are handled as
                // shortcuts below.
                if (!e.Control) typed.Append(char.ConvertFromUtf32(e.CodePoint));
                continue;
            }
            // Pending characters go in before the key acts, so typing "ab" and Enter within one
            // frame submits text that includes "ab".
            if (typed.Length > 0) { InsertText(typed.ToString()); typed.Clear(); }
            if (e.Control)
            {
                switch (e.Key)
                {
                    case Key.A: SelectAll(); break;
                    case Key.C: Copy(); break;
                    case Key.X: Cut(); break;
                    case Key.V: Paste(); break;
                }
                // Ctrl with any other key does nothing, arrows and Backspace included.
                continue;
            }
            switch (e.Key)
            {
                case Key.Enter:
                    // OnSubmit comes before OnEndEdit, which the deactivation raises. Returning
                    // leaves the rest of the frame's events unread, as the edit is over.
                    OnSubmit.Invoke(m_text);
                    DeactivateInputField();
                    return;
                case Key.Escape:
                    DeactivateInputField();
                    return;
                case Key.Home: MoveCaret(0, e.Shift); break;
                case Key.End: MoveCaret(m_text.Length, e.Shift); break;
                default:
                    // Only keys in s_repeatKeys are applied; a new one needs an entry there and a
                    // case in Apply.
                    if (Array.IndexOf(s_repeatKeys, e.Key) < 0) break;
                    m_repeatKey = e.Key;
                    m_repeatTimer = REPEAT_DELAY;
                    Apply(e.Key, e.Shift);
                    break;
            }
        }

        if (typed.Length > 0) InsertText(typed.ToString());

        // A held key repeats, as a desktop's does.
        if (m_repeatKey != Key.None && input.GetKey(m_repeatKey) && !input.GetKeyDown(m_repeatKey))
        {
            bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            m_repeatTimer -= dt;
            // A long frame catches up with several repeats: with 0.02 s left and a frame of 0.1 s
            // the timer goes to -0.08, then -0.03, then 0.02, so the key applies twice.
            while (m_repeatTimer <= 0) { Apply(m_repeatKey, shift); m_repeatTimer += REPEAT_RATE; }
        }
        else if (m_repeatKey != Key.None && !input.GetKey(m_repeatKey) && !input.GetKeyDown(m_repeatKey)) m_repeatKey = Key.None;

        m_blink += dt;
        // Runs on each focused frame, for the blink and for caret or anchor changes made without a
        // Refresh.
        PlaceCaret();
    }

    static readonly Key[] s_repeatKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    void Apply(Key key, bool shift)
    {
        switch (key)
        {
            case Key.Backspace: DeleteBackward(); break;
            case Key.Delete: DeleteForward(); break;
            // Without Shift, an arrow collapses a selection to its edge: with anchor 2 and caret
            // 5, Left goes to 2 and Right to 5. With Shift, Left moves the caret to 4 and the
            // anchor stays at 2.
            case Key.Left: MoveCaret(!shift && HasSelection ? SelectionStart : StepBack(m_caret), shift); break;
            case Key.Right: MoveCaret(!shift && HasSelection ? SelectionEnd : StepForward(m_caret), shift); break;
        }
    }

    void Refresh()
    {
        if (FocusColor is { } fc && TargetGraphic != null)
        {
            if (IsFocused)
            {
                // Stored once per focus, because Refresh runs again during the edit and would then
                // read back the focus colour.
                m_unfocusedColor ??= TargetGraphic.Color;
                TargetGraphic.Color = fc;
            }
            else if (m_unfocusedColor is { } uc)
            {
                TargetGraphic.Color = uc;
                m_unfocusedColor = null;
            }
        }
        if (TextComponent != null)
        {
            // These settings are written on each refresh, so values given to the text component
            // elsewhere don't last. Value is set before PreferredWidth is read, so that the new
            // text is measured.
            TextComponent.RichText = false;
            TextComponent.Value = m_text;
            TextComponent.Wrap = TextWrap.Overflow;
            // Keep the end in view once the text is wider than the box.
            var baseAlign = TextComponent.Alignment;
            float width = TextComponent.RectTransform.Rect.Width;
            bool overflowing = TextComponent.PreferredWidth > width && width > 0;
            // Relies on TextAnchor numbering three columns per row. The row is kept and the column
            // becomes 0 or 2: an alignment of 4 is row 1 and turns into 5 when focused and
            // overflowing, otherwise 3.
            int row = (int)baseAlign / 3;
            TextComponent.Alignment = (TextAnchor)(row * 3 + (overflowing && IsFocused ? 2 : 0));
        }
        if (Placeholder != null && Placeholder.SceneObject.ActiveSelf != (m_text.Length == 0))
            Placeholder.SceneObject.SetActive(m_text.Length == 0);
        // Last, so that caret positions are measured with the text and alignment just set.
        PlaceCaret();
    }

    void PlaceSelection()
    {
        if (TextComponent == null) return;
        bool show = IsFocused && HasSelection;
        if (m_selectionRect == null || m_selectionRect.IsDestroyed)
        {
            // The highlight is created when there is first something to show, and again if it was
            // destroyed.
            if (!show) return;
            m_selectionRect = UiObjects.Create("Selection", TextComponent.Transform);
            var image = m_selectionRect.SceneObject.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Color = SelectionColor;
        }
        if (m_selectionRect.SceneObject.ActiveSelf != show) m_selectionRect.SceneObject.SetActive(show);
        if (!show) return;
        var from = TextComponent.CaretLocal(SelectionStart);
        var to = TextComponent.CaretLocal(SelectionEnd);
        float h = TextComponent.FontSize * 1.15f;
        var local = TextComponent.RectTransform.Rect;
        m_selectionRect.AnchorMin = m_selectionRect.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the top left corner, so the width runs right from the selection's start.
        // With both anchors on one point, SizeDelta is the actual size.
        m_selectionRect.Pivot = new Vector2(0f, 1f);
        m_selectionRect.SizeDelta = new Vector2(to.X - from.X, h);
        m_selectionRect.AnchoredPosition = new Vector2(from.X - local.Center.X, from.Y - local.Center.Y + (h - TextComponent.Fonts.LineHeight(TextComponent.FontSize)) * 0.5f);
    }

    void PlaceCaret()
    {
        PlaceSelection();
        if (TextComponent == null) return;
        if (m_caretRect == null || m_caretRect.IsDestroyed)
        {
            if (!IsFocused) return;
            m_caretRect = UiObjects.Create("Caret", TextComponent.Transform);
            m_caretImage = m_caretRect.SceneObject.AddComponent<Image>();
            m_caretImage.RaycastTarget = false;
        }
        // Visible for the first 0.55 s of each second: m_blink at 2.3 shows the caret, 2.7 hides
        // it.
        bool show = IsFocused && (m_blink % 1.0f) < 0.55f;
        if (m_caretRect.SceneObject.ActiveSelf != show) m_caretRect.SceneObject.SetActive(show);
        if (!show) return;
        m_caretImage!.Color = CaretColor;
        var at = TextComponent.CaretLocal(m_caret);
        float h = TextComponent.FontSize * 1.15f;
        m_caretRect.AnchorMin = m_caretRect.AnchorMax = new Vector2(0.5f, 0.5f);
        // Pivot at the middle of the top edge, so the caret's width spreads evenly around the gap
        // between characters.
        m_caretRect.Pivot = new Vector2(0.5f, 1f);
        m_caretRect.SizeDelta = new Vector2(CaretWidth, h);
        var local = TextComponent.RectTransform.Rect;
        // Caret position is in the text's local space; anchored to the centre of the text rectangle.
        m_caretRect.AnchoredPosition = new Vector2(at.X - local.Center.X, at.Y - local.Center.Y + (h - TextComponent.Fonts.LineHeight(TextComponent.FontSize)) * 0.5f);
    }
}
