/*
 * Keeps a string and a caret index, edits them from polled keyboard input and mirrors them into a
 * Text component, a placeholder and a caret image made on demand. Focus normally goes through the
 * UI event system's selection, with direct OnSelect and OnDeselect calls when no UiSystem is
 * found. Update reads input only while focused. Text changes end in SetText, which enforces the
 * limit, refreshes the visuals and then notifies listeners. The caret index must stay between 0
 * and the text length, since the editing methods use it directly as a string position.
 */
using System.Numerics;
using System.Text;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>
/// A one-line text entry. A tap focuses it; while focused it takes typed characters, Backspace/Delete,
/// arrow keys, Home/End, Ctrl+V (the backend's clipboard), Enter to submit and Escape to leave.
/// Losing focus ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    const float REPEAT_DELAY = 0.45f;
    const float REPEAT_RATE = 0.05f;

    string m_text = "";
    int m_caret;
    int m_limit;
    /// <summary>
    /// Seconds since the blink cycle was restarted; setting it to 0 makes the caret visible
    /// straight away.
    /// </summary>
    float m_blink;
    Key m_repeatKey;
    /// <summary>
    /// Time left until the held key acts again; it belongs to m_repeatKey alone.
    /// </summary>
    float m_repeatTimer;
    RectTransform? m_caretRect;
    Image? m_caretImage;

    /// <summary>Shows the text being edited.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    public Color CaretColor { get; set; } = new(0.25f, 0.45f, 0.95f);
    public float CaretWidth { get; set; } = 4f;
    /// <summary>Colour of the target graphic (the border) while focused; null leaves it alone.</summary>
    public Color? FocusColor { get; set; }
    /// <summary>
    /// Colour to put back when focus ends; null while no focus colour is applied.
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
        get => m_limit;
        set
        {
            m_limit = Math.Max(0, value);
            if (m_limit > 0 && m_text.Length > m_limit) SetText(m_text[..m_limit], notify: true);
        }
    }

    public string Text { get => m_text; set => SetText(value ?? "", notify: true); }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public int CaretPosition { get => m_caret; set => m_caret = Math.Clamp(value, 0, m_text.Length); }

    /// <summary>
    /// Normalises before comparing, so a value that cleans or cuts down to the current text raises
    /// no event. The caret is clamped against the new text before Refresh, which places it, and
    /// listeners run last, when text and visuals already agree.
    /// </summary>
    void SetText(string value, bool notify)
    {
        value = Clean(value);
        if (m_limit > 0 && value.Length > m_limit) value = value[..m_limit];
        if (value == m_text) return;
        m_text = value;
        m_caret = Math.Clamp(m_caret, 0, m_text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(m_text);
    }

    static string Clean(string s)
    {
        if (s.IndexOfAny(['\n', '\r', '\t']) < 0) return s;
        var sb = new StringBuilder(s.Length);
        // Line breaks vanish but a tab becomes one space, so the words on either side stay apart.
        foreach (var c in s) if (c != '\n' && c != '\r') sb.Append(c == '\t' ? ' ' : c);
        return sb.ToString();
    }

    // ---- editing (also used by tests and on-screen keyboards) ----

    /// <summary>Inserts at the caret, as much as the character limit allows.</summary>
    public void InsertText(string s)
    {
        // Clean must run first: it turns tabs into spaces, which the control-character filter
        // would otherwise drop.
        s = Clean(s);
        var filtered = new StringBuilder(s.Length);
        foreach (var c in s) if (!char.IsControl(c)) filtered.Append(c);
        // Only the remaining room is filled: with a limit of 10 and 8 characters present, "hello"
        // is cut to "he". Existing text is never pushed out.
        if (m_limit > 0) filtered.Length = Math.Min(filtered.Length, Math.Max(0, m_limit - m_text.Length));
        if (filtered.Length == 0) return;
        int at = m_caret;
        // The caret moves before SetText so that the refresh and the listeners see its final
        // place. It may briefly exceed the old length, but SetText clamps it against the longer
        // text.
        m_caret = at + filtered.Length;
        SetText(m_text.Insert(at, filtered.ToString()), notify: true);
        m_blink = 0;
    }

    public void DeleteBackward()
    {
        if (m_caret == 0) return;
        int at = m_caret - 1;
        // Moved first for the same reason as in InsertText: deleting at 4 in "abcd" leaves "abc"
        // with the caret at 3.
        m_caret = at;
        SetText(m_text.Remove(at, 1), notify: true);
        m_blink = 0;
    }

    public void DeleteForward()
    {
        if (m_caret >= m_text.Length) return;
        SetText(m_text.Remove(m_caret, 1), notify: true);
        m_blink = 0;
    }

    public void Paste()
    {
        var clip = Runtime?.Backend.GetClipboardText();
        if (!string.IsNullOrEmpty(clip)) InsertText(clip);
    }

    // ---- focus ----

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var ui = UiSystem.Find(Runtime);
        // Going through the event system keeps its Selected object in step with this field's
        // focus.
        if (ui != null) ui.Events.SetSelected(SceneObject);
        else OnSelect();
    }

    public void DeactivateInputField()
    {
        var ui = UiSystem.Find(Runtime);
        if (ui != null && ui.Events.Selected == SceneObject) ui.Events.SetSelected(null);
        else OnDeselect();
    }

    public void OnSelect()
    {
        // A repeated select must not throw the caret back to the end of the text.
        if (IsFocused) return;
        IsFocused = true;
        m_caret = m_text.Length;
        m_blink = 0;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!IsFocused) return;
        // Cleared before OnEndEdit runs, so a listener that deactivates the field again does not
        // raise the event twice.
        IsFocused = false;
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
        // A disabled field gets no more updates to end its edit, so it is ended here.
        if (IsFocused) DeactivateInputField();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Runtime!.Input;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        // While Ctrl is held, typed text is ignored, so a shortcut's letter does not end up in the
        // field.
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

        if (ctrl && input.GetKeyDown(Key.V)) Paste();
        else if (!ctrl && input.TypedText.Length > 0) InsertText(input.TypedText);

        foreach (var key in s_repeatKeys)
        {
            // The latest press takes over the repeat, so an earlier key still held stops
            // repeating.
            if (input.GetKeyDown(key)) { m_repeatKey = key; m_repeatTimer = REPEAT_DELAY; Apply(key); }
            else if (key == m_repeatKey && input.GetKey(key))
            {
                m_repeatTimer -= dt;
                // Catches up after a slow frame: with 0.02 s left and a 0.1 s frame the timer
                // drops to -0.08, the key acts twice and 0.02 s remains.
                while (m_repeatTimer <= 0) { Apply(key); m_repeatTimer += REPEAT_RATE; }
            }
        }
        if (input.GetKeyDown(Key.Home)) m_caret = 0;
        if (input.GetKeyDown(Key.End)) m_caret = m_text.Length;
        // Checked after typed text and editing keys, so changes from the same frame are part of
        // what is submitted. OnSubmit runs while the field is still focused, ahead of OnEndEdit.
        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(m_text);
            DeactivateInputField();
            return;
        }
        // Leaving with Escape keeps the edited text; nothing is rolled back.
        if (input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }

        m_blink += dt;
        PlaceCaret();
    }

    static readonly Key[] s_repeatKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    void Apply(Key key)
    {
        switch (key)
        {
            case Key.Backspace: DeleteBackward(); break;
            case Key.Delete: DeleteForward(); break;
            case Key.Left: m_caret = Math.Max(0, m_caret - 1); m_blink = 0; break;
            case Key.Right: m_caret = Math.Min(m_text.Length, m_caret + 1); m_blink = 0; break;
        }
    }

    void Refresh()
    {
        if (FocusColor is { } fc && TargetGraphic != null)
        {
            if (IsFocused)
            {
                // Refresh also runs on edits during focus; assigning only when null keeps the
                // focus colour from being saved as the normal one.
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
            // Typed markup is to appear as plain characters.
            TextComponent.RichText = false;
            TextComponent.Value = m_text;
            TextComponent.Wrap = TextWrap.Overflow;
            // Keep the end in view once the text is wider than the box.
            var baseAlign = TextComponent.Alignment;
            float width = TextComponent.RectTransform.Rect.Width;
            bool overflowing = TextComponent.PreferredWidth > width && width > 0;
            // Anchors are numbered in rows of three, so the division keeps the vertical row while
            // the column is chosen anew. Value 4 gives row 1, hence 3 normally and 5 when focused
            // and overflowing.
            int row = (int)baseAlign / 3;
            TextComponent.Alignment = (TextAnchor)(row * 3 + (overflowing && IsFocused ? 2 : 0));
        }
        if (Placeholder != null && Placeholder.SceneObject.ActiveSelf != (m_text.Length == 0))
            Placeholder.SceneObject.SetActive(m_text.Length == 0);
        PlaceCaret();
    }

    void PlaceCaret()
    {
        if (TextComponent == null) return;
        if (m_caretRect == null || m_caretRect.IsDestroyed)
        {
            // The caret object is created only once the field has focus, and again if it was
            // destroyed.
            if (!IsFocused) return;
            m_caretRect = UiObjects.Create("Caret", TextComponent.Transform);
            m_caretImage = m_caretRect.SceneObject.AddComponent<Image>();
            // Lets the pointer reach what lies under the caret.
            m_caretImage.RaycastTarget = false;
        }
        // Visible for the first 0.55 s of each second.
        bool show = IsFocused && (m_blink % 1.0f) < 0.55f;
        if (m_caretRect.SceneObject.ActiveSelf != show) m_caretRect.SceneObject.SetActive(show);
        if (!show) return;
        m_caretImage!.Color = CaretColor;
        var at = TextComponent.CaretLocal(m_caret);
        // Slightly taller than the font: size 20 gives 23. The position below is raised by half
        // the excess over the line height, to share it between top and bottom.
        float h = TextComponent.FontSize * 1.15f;
        m_caretRect.AnchorMin = m_caretRect.AnchorMax = new Vector2(0.5f, 0.5f);
        m_caretRect.Pivot = new Vector2(0.5f, 1f);
        m_caretRect.SizeDelta = new Vector2(CaretWidth, h);
        var local = TextComponent.RectTransform.Rect;
        // Caret position is in the text's local space; anchored to the centre of the text rectangle.
        m_caretRect.AnchoredPosition = new Vector2(at.X - local.Center.X, at.Y - local.Center.Y + (h - TextComponent.Fonts.LineHeight(TextComponent.FontSize)) * 0.5f);
    }
}
