using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game;

/// <summary>
/// The battle's virtual globe camera: it orbits the globe centre, panning and tilting by the "Mouse X" and
/// "Mouse Y" axes, and drives the camera on its own object. Its distance keeps the whole globe in view.
/// </summary>
public sealed class GlobeOrbitCamera : ViewComponent, IFreeCameraView
{
    // Speeds are per second of a 60 Hz frame so a drag turns the globe the same at any frame rate.
    const float REFERENCE_FRAME_TIME = 1f / 60f;

    readonly PovAimStage m_aim = new();
    float m_yaw;
    float m_pitch = -20f;
    float m_fitRadius = 6.4f;
    float m_lensOrthographicSize = 5f;

    public object? aimStage => m_aim;
    public PovAimStage aim => m_aim;
    public float yaw { get => m_yaw; set => m_yaw = value; }
    public float pitch { get => m_pitch; set => m_pitch = value; }
    /// <summary>Radius around the origin that must fit on screen.</summary>
    public float fitRadius { get => m_fitRadius; set => m_fitRadius = value; }
    /// <summary>Handed to an orthographic camera.</summary>
    public float lensOrthographicSize { get => m_lensOrthographicSize; set => m_lensOrthographicSize = value; }
    /// <summary>The body stage; an orbit has no framing follower.</summary>
    public object? bodyStage => null;
    /// <summary>A child that stays at the globe's centre (a halo drawn around it).</summary>
    public Transform? centreAnchored { get; set; }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        m_yaw += Input.GetAxis(m_aim.horizontalAxisName) * m_aim.horizontalAxisMaxSpeed * REFERENCE_FRAME_TIME;
        m_pitch = Math.Clamp(m_pitch - Input.GetAxis(m_aim.verticalAxisName) * m_aim.verticalAxisMaxSpeed * REFERENCE_FRAME_TIME,
            m_aim.minPitch, m_aim.maxPitch);
        Apply();
    }

    void Apply()
    {
        var camera = GetComponent<Camera>();
        if (camera != null && camera.Orthographic) camera.OrthographicSize = m_lensOrthographicSize;
        float distance = camera == null || camera.Orthographic ? 28f : FitDistance(camera.FieldOfView, camera.Aspect, m_fitRadius);
        var rotation = Quaternion.CreateFromYawPitchRoll(m_yaw * MathF.PI / 180f, m_pitch * MathF.PI / 180f, 0f);
        Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
        if (centreAnchored != null && !centreAnchored.IsDestroyed) centreAnchored.LocalPosition = new Vector3(0f, 0f, distance);
    }

    /// <summary>Distance at which a sphere of the radius touches the narrower side of a perspective view.</summary>
    public static float FitDistance(float fieldOfView, float aspect, float radius)
    {
        float halfV = fieldOfView * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        return radius / MathF.Sin(MathF.Min(halfV, halfH));
    }
}
