/*
 * Checks the wheel zoom of the globe camera in a started battle: Zoom is a factor on the fitted
 * distance, beginning at 1, and each change must reach the follower's CameraDistance within one
 * frame.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Platform;

namespace Spherefront.Game.Tests.Presentation;

public class GlobeZoomTests
{
    [Fact]
    public void The_wheel_zooms_the_globe_camera_within_its_limits_and_the_fit_stays_the_default()
    {
        var backend = new NullBackend(540, 960);
        using var runtime = GameTestRuntime.StartBattle(backend, 5);
        var view = runtime.FindObjectOfType<GlobeCameraView>()!;
        var follower = (FramingFollower)view.VirtualCamera!.Body!;
        float fitted = GlobeCameraView.FitDistance(view.VirtualCamera.Lens.FieldOfView, 540f / 960f, view.FitRadius);
        Assert.Equal(1f, view.Zoom);
        Assert.Equal(fitted, follower.CameraDistance, 4);

        backend.Scroll(1f);
        runtime.RunFrame();
        Assert.Equal(1f - GlobeCameraView.WHEEL_STEP, view.Zoom, 5);
        Assert.True(follower.CameraDistance < fitted);

        // Far more than the range holds, in both directions: the zoom must stop exactly at its
        // limits, and the distance at the upper one is the fitted distance times MAX_ZOOM.
        backend.Scroll(100f);
        runtime.RunFrame();
        Assert.Equal(GlobeCameraView.MIN_ZOOM, view.Zoom);
        backend.Scroll(-1000f);
        runtime.RunFrame();
        Assert.Equal(GlobeCameraView.MAX_ZOOM, view.Zoom);
        Assert.Equal(fitted * GlobeCameraView.MAX_ZOOM, follower.CameraDistance, 3);
    }
}
