using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea;

/// <summary>
/// Sits on a root canvas and tells the safe areas under it when the canvas changed size, scale or
/// position, or the screen turned. Differences below one unit are ignored, so layout noise does not make
/// every container recompute each frame.
/// </summary>
[RunOrder(-100)]
public sealed class CanvasChangeDetector : ViewComponent
{
    const float THRESHOLD = 1f;

    /// <summary>Raised in the frame the canvas or the orientation changed (always in the first frame).</summary>
    public event Action? OnChanged;

    RectTransform? m_rectTransform;
    Vector2 m_previousCanvasSize;
    Vector3 m_previousCanvasScale;
    Vector3 m_previousCanvasPosition;
    ScreenOrientation? m_previousScreenOrientation;

    /// <summary>The detector on the canvas's object, added there when it has none.</summary>
    public static CanvasChangeDetector GetDetector(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.GetComponent<CanvasChangeDetector>() ?? canvas.SceneObject.AddComponent<CanvasChangeDetector>();
    }

    protected override void Awake() => m_rectTransform = Transform as RectTransform;

    protected override void Update() => DetectChange();

    /// <summary>Compares with the last stored state; on a change raises <see cref="OnChanged"/> and stores the new state.</summary>
    internal void DetectChange()
    {
        var size = m_rectTransform?.Rect.Size ?? Vector2.Zero;
        var scale = Transform.LocalScale;
        var position = Transform.LocalPosition;
        var orientation = Runtime?.Screen.Orientation ?? ScreenOrientation.Portrait;
        bool changed = m_previousScreenOrientation != orientation
            || Differs(size.X, m_previousCanvasSize.X) || Differs(size.Y, m_previousCanvasSize.Y)
            || Differs(scale.X, m_previousCanvasScale.X) || Differs(scale.Y, m_previousCanvasScale.Y) || Differs(scale.Z, m_previousCanvasScale.Z)
            || Differs(position.X, m_previousCanvasPosition.X) || Differs(position.Y, m_previousCanvasPosition.Y) || Differs(position.Z, m_previousCanvasPosition.Z);
        if (!changed) return;
        OnChanged?.Invoke();
        m_previousCanvasSize = size;
        m_previousCanvasScale = scale;
        m_previousCanvasPosition = position;
        m_previousScreenOrientation = orientation;
    }

    static bool Differs(float current, float previous) => MathF.Abs(current - previous) >= THRESHOLD;
}
