using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.Motion;

/// <summary>
/// Sits on the engine camera's object: each late update, after the others, it updates the live virtual
/// camera and copies its pose and lens into the camera (field of view or orthographic size by the camera's
/// projection, and the clip planes). Without a live virtual camera the camera is left alone.
/// </summary>
[RunOrder(1_000_000)]
public sealed class CameraBrain : ViewComponent
{
    [DoNotCopy] Camera? m_camera;
    [DoNotCopy] bool m_reportedMissing;

    /// <summary>Update the virtual cameras with unscaled frame time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The camera this brain drives: the one on its own object.</summary>
    public Camera? OutputCamera
    {
        get
        {
            if (m_camera == null || m_camera.IsDestroyed) m_camera = GetComponent<Camera>();
            return m_camera;
        }
    }

    /// <summary>The virtual camera applied by the last update.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    protected override void LateUpdate() => UpdateNow(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Updates the live virtual camera and applies it now.</summary>
    public void UpdateNow(float deltaTime)
    {
        var camera = OutputCamera;
        if (camera == null)
        {
            if (!m_reportedMissing) Runtime?.Logger.Error($"The camera brain on \"{SceneObject.Name}\" has no camera on its object.", "Camera");
            m_reportedMissing = true;
            return;
        }
        var rt = Runtime;
        var live = rt == null ? null : VirtualCameraRegistry.Of(rt).Live;
        ActiveVirtualCamera = live;
        if (live == null) return;
        var state = live.UpdateForFrame(rt!.Clock.FrameCount, deltaTime);
        camera.Transform.SetPositionAndRotation(state.Position, state.Rotation);
        var lens = live.Lens;
        if (camera.Orthographic) camera.OrthographicSize = lens.OrthographicSize;
        else camera.FieldOfView = lens.FieldOfView;
        camera.NearClip = lens.NearClip;
        camera.FarClip = lens.FarClip;
    }
}
