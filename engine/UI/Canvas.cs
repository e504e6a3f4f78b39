using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// The root of a user-interface tree. A root screen canvas covers the screen: its world space is the
/// screen in pixels (y up, origin lower-left) and its own units are pixels divided by
/// <see cref="ScaleFactor"/>. A nested canvas draws inline with its parent unless it overrides sorting.
/// A world-space canvas is a flat panel in the 3D scene, drawn by the cameras.
/// </summary>
public sealed class Canvas : ViewComponent
{
    static int s_nextOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortingOrder { get; set; }
    /// <summary>For a nested canvas: draw as its own layer with <see cref="SortingOrder"/> (pop-ups).</summary>
    public bool OverrideSorting { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 follows the width, 1 the height, values between blend in log space.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit (1 for world-space canvases).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Tie-break for equal sorting orders: later canvases draw on top.</summary>
    [field: DoNotCopy] internal int CreationOrder { get; } = Interlocked.Increment(ref s_nextOrder);

    public RectTransform RectTransform => UiObjects.EnsureRect(SceneObject);

    public bool IsRootCanvas => RootCanvasOf(this) == this;

    /// <summary>The outermost enabled canvas above (or at) this one.</summary>
    public Canvas RootCanvas => RootCanvasOf(this);

    static Canvas RootCanvasOf(Canvas c)
    {
        var root = c;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } up) root = up;
        return root;
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        if (Runtime == null) return;
        UiSystem.For(Runtime).Register(this);
        // Fitted at once, so what is laid out before the next layout pass sees the real scale factor.
        FitToScreen(Runtime.Screen.Width, Runtime.Screen.Height);
    }

    protected override void OnDisable() => UiSystem.Find(Runtime)?.Unregister(this);

    /// <summary>Fits a root screen canvas to the screen; called before every layout.</summary>
    internal void FitToScreen(float width, float height)
    {
        if (RenderMode != CanvasRenderMode.ScreenSpace || !IsRootCanvas)
        {
            RectTransform.ScreenRootCenter = null;
            RectTransform.RootRect = null;
            if (RenderMode == CanvasRenderMode.WorldSpace) ScaleFactor = 1f;
            else ScaleFactor = RootCanvas.ScaleFactor;
            return;
        }
        float s = ScaleMode == CanvasScaleMode.ConstantPixelSize
            ? MathF.Max(0.01f, ConstantScaleFactor)
            : RectLayout.ScaleFactor(new Vector2(width, height), ReferenceResolution, MatchWidthOrHeight);
        ScaleFactor = s;
        var rt = RectTransform;
        rt.RootRect = new Rect(0, 0, width / s, height / s);
        rt.ScreenRootCenter = new Vector2(width * 0.5f, height * 0.5f);
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One || rt.SizeDelta != Vector2.Zero || rt.Pivot != new Vector2(0.5f))
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f);
            rt.AnchoredPosition = Vector2.Zero;
        }
        var scale = new Vector3(s, s, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        rt.UpdatePlacement();
    }
}
