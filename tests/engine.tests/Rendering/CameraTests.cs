/*
 * Checks how the camera converts between world points, screen pixels and rays in both projections,
 * and how Camera.Main is chosen. MakeCamera uses round numbers so that expected values can be
 * worked out by hand, and Near compares vectors within a tolerance. The runtime must be created
 * first, as it supplies the 540 x 960 screen. Forward is positive Z, and screen y runs downwards.
 */
using System.Numerics;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.Tests;

public class CameraTests
{
    static Camera MakeCamera(EngineRuntime rt, bool ortho = false)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        // Half of 90 degrees has a tangent of 1, so the view reaches as far up as it is deep.
        cam.FieldOfView = 90;
        cam.OrthographicSize = 4;
        cam.NearClip = 1;
        // With the near clip at 1, the near plane lies at z = -9, where the rays start.
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void The_screen_centre_ray_runs_along_forward_from_the_near_plane()
    {
        var rt = TestRuntime.Create(); // 540 x 960
        var cam = MakeCamera(rt);
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Near(new Vector3(0, 0, -9), ray.Origin);
        Near(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Corner_rays_of_a_90_degree_camera_open_at_45_degrees_vertically()
    {
        var rt = TestRuntime.Create();
        var cam = MakeCamera(rt);
        // 0.5625, the half width of the view at distance 1, where the half height is 1.
        float aspect = 540f / 960f;
        // Top-left pixel: y down on screen means up in the world.
        var ray = cam.ScreenPointToRay(new Vector2(0, 0));
        Near(Vector3.Normalize(new Vector3(-aspect, 1, 1)), ray.Direction);
        var bottomRight = cam.ScreenPointToRay(new Vector2(540, 960));
        Near(Vector3.Normalize(new Vector3(aspect, -1, 1)), bottomRight.Direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_to_screen_and_back_agree(bool ortho)
    {
        var rt = TestRuntime.Create();
        var cam = MakeCamera(rt, ortho);
        cam.Transform.Position = new Vector3(3, 4, -12);
        cam.Transform.LookAt(Vector3.Zero);
        var point = new Vector3(1, -1, 2);
        var screen = cam.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray passes through the point.
        var toPoint = point - ray.Origin;
        // The point on the ray nearest to the target; the two coincide only if the ray passes
        // through it, so the depth need not be known.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Near(point, closest, 1e-3f);
    }

    [Fact]
    public void An_orthographic_ray_is_parallel_to_forward_and_offset_by_the_view_size()
    {
        var rt = TestRuntime.Create();
        var cam = MakeCamera(rt, ortho: true);
        // The middle of the top edge: the orthographic size of 4 is half the view height, so the
        // ray starts 4 above the centre.
        var ray = cam.ScreenPointToRay(new Vector2(270, 0));
        Near(Vector3.UnitZ, ray.Direction);
        Near(new Vector3(0, 4, -9), ray.Origin);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_marked_main()
    {
        var rt = TestRuntime.Create();
        var a = MakeCamera(rt);
        Assert.Null(Camera.Main);
        var b = MakeCamera(rt);
        b.IsMain = true;
        Assert.Same(b, Camera.Main);
        a.IsMain = true;
        // The camera made first wins, although it was marked later. The other keeps its mark and
        // takes over again once this one is disabled.
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_agree_with_what_the_view_and_projection_matrices_draw(bool ortho)
    {
        var rt = TestRuntime.Create();
        var cam = MakeCamera(rt, ortho);
        cam.Viewport = new Vector4(0.25f, 0.5f, 0.5f, 0.5f);
        cam.Transform.Position = new Vector3(-2, 6, -9);
        cam.Transform.LookAt(new Vector3(1, 0, 0));
        var point = new Vector3(0.5f, 1, 1.5f);
        // Vector4.Transform treats the vector as a row, so the view matrix comes first in the
        // product.
        var clip = Vector4.Transform(new Vector4(point, 1), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        Assert.InRange(ndc.Z, 0f, 1f);
        // Maps -1..1 into the viewport's share of the screen: an ndc.X of 0 gives (0.25 + 0.25) *
        // 540 = 270.
        float px = (0.25f + (ndc.X + 1) / 2 * 0.5f) * 540;
        // Y is flipped because it points up in clip space and down on screen; an ndc.Y of 0 gives
        // (0.5 + 0.25) * 960 = 720.
        float py = (0.5f + (1 - ndc.Y) / 2 * 0.5f) * 960;
        var screen = cam.WorldToScreenPoint(point);
        Assert.Equal(px, screen.X, 2);
        Assert.Equal(py, screen.Y, 2);
    }
}
