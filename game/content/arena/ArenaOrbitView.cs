using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Keeps the camera circling the globe: dragging the pointer turns it around the globe's axis and
/// tilts it within limits, easing toward where the finger left it. The distance follows the screen's
/// shape so the whole globe stays in view.
/// </summary>
internal sealed class ArenaOrbitView : ViewComponent
{
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float Sensitivity { get; set; } = 0.3f;
    public float MinPitch { get; set; } = -60f;
    public float MaxPitch { get; set; } = 60f;
    /// <summary>Half-width that must fit across the screen: the globe with its scenery and halo.</summary>
    public float FitWidth { get; set; } = 6.1f;
    /// <summary>Half-height that must fit up and down: the bases and their flags stand out at the poles.</summary>
    public float FitHeight { get; set; } = 7.2f;
    /// <summary>How quickly the view catches up with the drag (per second).</summary>
    public float Smoothing { get; set; } = 14f;

    public float Yaw { get; set; }
    public float Pitch { get; set; } = -8f;
    float m_shownYaw, m_shownPitch;
    bool m_snapped;
    bool m_dragging;

    protected override void Start()
    {
        m_shownYaw = Yaw;
        m_shownPitch = Pitch;
        m_snapped = true;
        Apply();
    }

    protected override void LateUpdate()
    {
        // A press that starts on a button or panel belongs to the interface, not to the globe.
        if (Input.PointerDown) m_dragging = !UiSystem.IsPointerOverUi(Runtime!);
        if (!Input.PointerHeld) m_dragging = false;
        if (m_dragging && !Input.PointerDown)
        {
            var d = Input.PointerDelta;
            // The ground follows the finger: dragging right or down brings the left or upper side into view.
            Yaw += d.X * Sensitivity;
            Pitch = Math.Clamp(Pitch + d.Y * Sensitivity, MinPitch, MaxPitch);
        }
        float k = m_snapped ? 1f - MathF.Exp(-Smoothing * Time.UnscaledDeltaTime) : 1f;
        m_shownYaw += (Yaw - m_shownYaw) * k;
        m_shownPitch += (Pitch - m_shownPitch) * k;
        Apply();
    }

    void Apply()
    {
        var camera = GetComponent<Camera>();
        float distance = camera == null ? 28f : FitDistance(camera);
        var rotation = Quaternion.CreateFromYawPitchRoll(m_shownYaw * MathF.PI / 180f, m_shownPitch * MathF.PI / 180f, 0);
        Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 0, -distance), rotation), rotation);
        // Children that sit at the globe's centre (the halo) follow the distance.
        var halo = Transform.Find(ArenaScene.ATMOSPHERE);
        if (halo != null) halo.LocalPosition = new Vector3(0, 0, distance);
    }

    /// <summary>Nearest distance at which both <see cref="FitWidth"/> and <see cref="FitHeight"/> stay in view.</summary>
    public float FitDistance(Camera camera)
    {
        float halfV = camera.FieldOfView * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * camera.Aspect);
        return MathF.Max(FitWidth / MathF.Sin(halfH), FitHeight / MathF.Sin(halfV));
    }
}
