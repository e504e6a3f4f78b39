using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>
/// The battle's free camera: a virtual camera of the rig that orbits the globe by its point-of-view aim
/// and keeps the whole globe in view, whatever the screen's shape, through its framing distance.
/// </summary>
[RunOrder(-100)]
public sealed class GlobeCameraView : ViewComponent, IFreeCameraView
{
    VirtualCamera? m_virtualCamera;
    PovAimAdapter? m_aim;

    public VirtualCamera? VirtualCamera
    {
        get => m_virtualCamera;
        set { m_virtualCamera = value; m_aim = null; }
    }

    /// <summary>Radius around the globe's centre that must fit on screen.</summary>
    public float FitRadius { get; set; } = 6.4f;
    /// <summary>The radius fitted on a screen wider than tall: the own base hangs below the globe and must stay in view.</summary>
    public float LandscapeFitRadius { get; set; } = 7.4f;
    /// <summary>
    /// World units the camera's aim sits below the globe's centre (more on a wide screen), so the globe rides a
    /// little high: the own base and the ground around it stay clear of the build buttons below.
    /// </summary>
    public float PortraitLift { get; set; } = 0.35f;
    public float LandscapeLift { get; set; } = 0.9f;
    // Closest: the globe (radius 5) still fits the fitted view of radius 6.4; farthest: it still fills most of it.
    public const float MIN_ZOOM = 0.8f;
    public const float MAX_ZOOM = 1.35f;
    /// <summary>Zoom steps per wheel notch.</summary>
    public const float WHEEL_STEP = 0.08f;
    /// <summary>The fitted distance times this: below 1 closer, above 1 farther; the mouse wheel moves it within limits.</summary>
    public float Zoom { get; set; } = 1f;
    /// <summary>A child of the engine camera that stays at the globe's centre (a halo drawn around it).</summary>
    public Transform? CentreAnchored { get; set; }

    public object? AimStage
    {
        get
        {
            if (m_aim == null && m_virtualCamera?.Aim is PovAim pov) m_aim = new PovAimAdapter(pov);
            return m_aim;
        }
    }

    // Before the rig's brain moves the camera this frame.
    protected override void LateUpdate()
    {
        if (m_virtualCamera?.Body is not FramingFollower follower) return;
        var lens = m_virtualCamera.Lens;
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        bool wide = aspect > 1f;
        // Wheel up brings the globe closer.
        if (Input.ScrollDelta != 0f) Zoom = Math.Clamp(Zoom - Input.ScrollDelta * WHEEL_STEP, MIN_ZOOM, MAX_ZOOM);
        follower.CameraDistance = FitDistance(lens.FieldOfView, aspect, wide ? LandscapeFitRadius : FitRadius) * Zoom;
        follower.TrackedObjectOffset = new Vector3(0f, -(wide ? LandscapeLift : PortraitLift), 0f);
        if (CentreAnchored != null && !CentreAnchored.IsDestroyed) CentreAnchored.LocalPosition = new Vector3(0f, 0f, follower.CameraDistance);
    }

    /// <summary>Distance at which a sphere of the radius touches the narrower side of a perspective view.</summary>
    public static float FitDistance(float fieldOfView, float aspect, float radius)
    {
        float halfV = fieldOfView * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        return radius / MathF.Sin(MathF.Min(halfV, halfH));
    }
}
