/*
 * Computes an inset for each screen side and leaves applying it to subclasses. Awake looks up the
 * root canvas and its change detector; OnEnable subscribes to the detector, lets the subclass
 * prepare and claim properties, and lays out at once. After that, property setters and canvas
 * changes only mark the component dirty, and LateUpdate does the work, computing m_offset before
 * calling UpdateAnchors. Without a root canvas nothing is laid out, and LateUpdate keeps looking
 * for one.
 */
using Spherefront.Engine;
using Spherefront.Engine.Rendering;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea;

/// <summary>
/// A rectangle that keeps its content out of the screen's reserved parts (notches, rounded corners, system
/// bars) on the sides it is told to. It recomputes when the root canvas's <see cref="CanvasChangeDetector"/>
/// reports a change, in the late update, so a resize seen in this frame's update is laid out before this
/// frame is drawn.
/// </summary>
public abstract class ASafeArea : ViewComponent
{
    bool m_hasLeftSafeArea;
    float m_minLeftMargin;
    float m_addLeftMargin;
    bool m_hasRightSafeArea;
    float m_minRightMargin;
    float m_addRightMargin;
    bool m_hasBottomSafeArea;
    float m_minBottomMargin;
    float m_addBottomMargin;
    bool m_hasTopSafeArea;
    float m_minTopMargin;
    float m_addTopMargin;
    protected RectTransform? m_rectTransform;
    protected Canvas? m_rootCanvas;
    protected SafeAreaOffsets m_offset;
    protected readonly DrivenRectTransformTracker m_tracker = new();
    /// <summary>
    /// Set together with m_rootCanvas, and shared by the safe areas under the same root canvas.
    /// </summary>
    public CanvasChangeDetector? changeDetector;
    protected bool m_isDirty;

    public bool HasLeftSafeArea { get => m_hasLeftSafeArea; set => Set(ref m_hasLeftSafeArea, value); }
    public float MinLeftMargin { get => m_minLeftMargin; set => Set(ref m_minLeftMargin, value); }
    public float AddLeftMargin { get => m_addLeftMargin; set => Set(ref m_addLeftMargin, value); }
    public bool HasRightSafeArea { get => m_hasRightSafeArea; set => Set(ref m_hasRightSafeArea, value); }
    public float MinRightMargin { get => m_minRightMargin; set => Set(ref m_minRightMargin, value); }
    public float AddRightMargin { get => m_addRightMargin; set => Set(ref m_addRightMargin, value); }
    public bool HasBottomSafeArea { get => m_hasBottomSafeArea; set => Set(ref m_hasBottomSafeArea, value); }
    public float MinBottomMargin { get => m_minBottomMargin; set => Set(ref m_minBottomMargin, value); }
    public float AddBottomMargin { get => m_addBottomMargin; set => Set(ref m_addBottomMargin, value); }
    public bool HasTopSafeArea { get => m_hasTopSafeArea; set => Set(ref m_hasTopSafeArea, value); }
    public float MinTopMargin { get => m_minTopMargin; set => Set(ref m_minTopMargin, value); }
    public float AddTopMargin { get => m_addTopMargin; set => Set(ref m_addTopMargin, value); }

    /// <summary>The insets last computed, in this rectangle's units.</summary>
    public SafeAreaOffsets Offset => m_offset;
    public Canvas? RootCanvas => m_rootCanvas;
    public bool IsDirty => m_isDirty;
    public DrivenRectTransformTracker Tracker => m_tracker;

    /// <summary>Chooses the sides to keep clear in one call.</summary>
    public void SetSides(bool left, bool right, bool bottom, bool top)
    {
        // Going through the properties marks the component dirty only if a side really changes,
        // and several changes still cost one recompute.
        HasLeftSafeArea = left;
        HasRightSafeArea = right;
        HasBottomSafeArea = bottom;
        HasTopSafeArea = top;
    }

    /// <summary>Recompute in the next late update.</summary>
    public void SetDirty() => m_isDirty = true;

    /// <summary>
    /// Runs on each enable, before the properties are claimed and the first layout is made.
    /// </summary>
    protected abstract void Prepare();
    protected abstract void UpdateLayoutTracker();
    /// <summary>
    /// Runs on every layout, after m_offset has been brought up to date.
    /// </summary>
    protected abstract void UpdateAnchors();

    protected override void Awake()
    {
        m_rectTransform = UiObjects.EnsureRect(SceneObject);
        if (FindRootCanvas()) m_isDirty = true;
    }

    protected override void OnEnable()
    {
        // With no canvas yet there is no detector to subscribe to; LateUpdate calls this method
        // again once it finds one.
        if (m_rootCanvas == null) return;
        changeDetector!.OnChanged += SetDirty;
        Prepare();
        UpdateLayoutTracker();
        UpdateLayout();
    }

    protected override void OnDisable()
    {
        // A null canvas means OnEnable stopped early, so there is no subscription or claim to
        // undo.
        if (m_rootCanvas == null) return;
        if (changeDetector != null) changeDetector.OnChanged -= SetDirty;
        m_tracker.Clear();
    }

    protected override void LateUpdate()
    {
        if (m_isDirty)
        {
            UpdateLayout();
            // Cleared after the layout, so a SetDirty raised while UpdateLayout runs does not
            // cause another pass.
            m_isDirty = false;
        }
        // Covers an object placed under a canvas after Awake: OnEnable completes the skipped
        // set-up and lays out now, and the dirty flag brings one more layout in the next late
        // update.
        if (m_rootCanvas == null && FindRootCanvas())
        {
            m_isDirty = true;
            OnEnable();
        }
        if (m_rootCanvas != null && DebugDraw.IsEnabled) DrawOverlay();
    }

    bool FindRootCanvas()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        // The nearest canvas may be nested; the detector has to sit on the root one.
        m_rootCanvas = canvas.RootCanvas;
        changeDetector = CanvasChangeDetector.GetDetector(m_rootCanvas);
        return true;
    }

    void UpdateLayout()
    {
        // Skipping while inactive loses nothing, since OnEnable lays out again.
        if (!IsActiveAndEnabled || m_rootCanvas == null) return;
        ComputeOffsets();
        UpdateAnchors();
    }

    void ComputeOffsets()
    {
        var raw = Utils.GetScaledSafeAreaOffsets(m_rootCanvas!, Transform);
        var offset = new SafeAreaOffsets(
            Inset(m_hasLeftSafeArea, m_minLeftMargin, raw.left, m_addLeftMargin),
            Inset(m_hasRightSafeArea, m_minRightMargin, raw.right, m_addRightMargin),
            Inset(m_hasBottomSafeArea, m_minBottomMargin, raw.bottom, m_addBottomMargin),
            Inset(m_hasTopSafeArea, m_minTopMargin, raw.top, m_addTopMargin));
        // An invalid result is dropped and the previous insets stay in force, yet UpdateAnchors
        // still runs with them.
        if (offset.IsValid()) m_offset = offset;
    }

    /// <summary>
    /// The minimum competes with the raw inset, and the addition comes on top: min 10, raw 44, add
    /// 5 gives 49, and raw 0 gives 15. A side switched off gives 0 whatever its margins.
    /// </summary>
    static float Inset(bool has, float min, float raw, float add) => has ? MathF.Max(min, raw) + add : 0f;

    /// <summary>The parent's rectangle with the insets hatched, the safe part outlined (the developer's view of it).</summary>
    void DrawOverlay()
    {
        if (m_rectTransform?.ParentRect is not { } parent) return;
        Utils.DrawSafeAreaWithBorders(Utils.GetScreenRect(parent), Utils.GetScreenRect(parent, m_offset));
    }

    void Set<T>(ref T field, T value)
    {
        // Assigning an equal value must not mark the component dirty, or code that sets a margin
        // every frame would force a layout every frame.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}
