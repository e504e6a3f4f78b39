/*
 * Watches the screen's width-to-height ratio and, when it changes, works out one size and hands it
 * to the cameras. The default camera takes it as its orthographic size; the virtual camera takes
 * it through its lens or as its follower's distance. The ratio is the only trigger, so a rectangle
 * or camera set later takes effect at the next ratio change.
 */
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>Keeps a world rectangle in view whatever the screen's shape: narrow screens widen the orthographic size.</summary>
public sealed class CameraOrthoFit : ViewComponent
{
    float m_cameraWidth = 4f;
    float m_cameraHeight = 5f;
    VirtualCamera? m_virtualCamera;
    Camera? m_defaultCamera;
    /// <summary>
    /// Starts at 0, which no real screen has, so the first late update applies the size.
    /// </summary>
    float m_screenRatio;

    public float CameraWidth { get => m_cameraWidth; set => m_cameraWidth = value; }
    public float CameraHeight { get => m_cameraHeight; set => m_cameraHeight = value; }
    public VirtualCamera? VirtualCamera { get => m_virtualCamera; set => m_virtualCamera = value; }
    public Camera? DefaultCamera { get => m_defaultCamera; set => m_defaultCamera = value; }

    protected override void LateUpdate()
    {
        // Without a height there is no usable ratio; nothing is stored, so a later frame still
        // does the fit.
        if (Screen.Height <= 0) return;
        float ratio = (float)Screen.Width / Screen.Height;
        if (MathF.Abs(ratio - m_screenRatio) < 0.00001f) return;
        Log.Info($"New aspect ratio: {m_screenRatio} -> {ratio}");
        m_screenRatio = ratio;

        float size = FittedSize(ratio, m_cameraWidth, m_cameraHeight);
        if (m_defaultCamera != null) m_defaultCamera.OrthographicSize = size;
        if (m_virtualCamera != null)
        {
            // The default camera's projection decides for the virtual one; without a default
            // camera the follower branch is tried.
            if (m_defaultCamera != null && m_defaultCamera.Orthographic)
            {
                m_virtualCamera.Lens.OrthographicSize = size;
            }
            else if (m_virtualCamera.Body is FramingFollower follower)
            {
                follower.CameraDistance = size;
            }
            else
            {
                Log.Error("Invalid camera?");
            }
        }
    }

    /// <summary>Half the height, widened on screens narrower than the rectangle.</summary>
    public static float FittedSize(float ratio, float width, float height)
    {
        float size = height * 0.5f;
        // For a 4 by 5 rectangle the size is 2.5. At ratio 0.5, below 0.8, it becomes 2.5 * 0.8 /
        // 0.5 = 4, so the visible width is 2 * 4 * 0.5 = 4 again.
        if (ratio < width / height) size *= width / height / ratio;
        return size;
    }
}
