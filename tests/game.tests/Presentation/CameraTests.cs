/*
 * Checks the presentation code that depends on the camera: fitting the view to the screen's shape,
 * scaling and turning markers, and hiding what the globe covers. The tests build a small scene by
 * hand in a fresh runtime, set fields and positions, step whole frames and read back the result,
 * while pure functions such as FittedSize and IsBehindGlobe are called directly. The facing and
 * culling tests set IsMain on their camera before the first frame, since nothing else hands the
 * components a camera. The last test keeps its own model of each unit and compares it with the
 * running components after every frame.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Platform;
using Spherefront.Engine.Rendering;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Presentation;

public class CameraTests
{
    /// <summary>
    /// The sizes are half heights. An area 4 wide and 5 high has the ratio 0.8, and from there
    /// upward the height decides: 5 / 2 = 2.5. On narrower screens the width decides, as 4 / 2 /
    /// ratio: 2 / 0.5625 = 3.5556 and 2 / 0.4 = 5.
    /// </summary>
    [Theory]
    [InlineData(1080f / 1920f, 3.5556f)]
    [InlineData(0.8f, 2.5f)]
    [InlineData(16f / 9f, 2.5f)]
    [InlineData(0.4f, 5f)]
    public void The_orthographic_size_keeps_the_whole_width_on_narrow_screens(float ratio, float size)
    {
        Assert.Equal(size, CameraOrthoFit.FittedSize(ratio, 4f, 5f), 3);
    }

    [Fact]
    public void The_fit_happens_in_the_first_frame_and_again_only_when_the_shape_changes()
    {
        using var runtime = GameTestRuntime.Create();
        var backend = (NullBackend)runtime.Backend;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        var fit = camera.SceneObject.AddComponent<CameraOrthoFit>();
        fit.DefaultCamera = camera;
        // Three frames but a single message: the fit is not repeated while the ratio stays the
        // same. The known ratio starts at 0, so the first frame counts as a change.
        runtime.RunFrames(3);
        Assert.Equal(2.5f * 0.8f / 0.5625f, camera.OrthographicSize, 3);
        Assert.Single(GameTestRuntime.Messages(LogLevel.Info), m => m.StartsWith("New aspect ratio: 0 -> 0.5625"));

        // 960 / 540 is about 1.78, wider than 0.8, so the size drops to its lower bound of 2.5.
        // The count below covers the whole run, one message for the first fit and one for this
        // change.
        backend.Screen = backend.Screen with { Width = 960, Height = 540 };
        runtime.RunFrames(2);
        Assert.Equal(2.5f, camera.OrthographicSize, 4);
        Assert.Equal(2, GameTestRuntime.Messages(LogLevel.Info).Count(m => m.StartsWith("New aspect ratio: ")));
    }

    [Fact]
    public void A_virtual_camera_without_a_framing_body_in_front_of_a_perspective_camera_is_reported()
    {
        using var runtime = GameTestRuntime.Create();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var fit = camera.SceneObject.AddComponent<CameraOrthoFit>();
        fit.DefaultCamera = camera;
        // The camera is left in perspective and the virtual camera gets no Body, so there is no
        // distance that could take the fitted size, and an error is logged instead.
        fit.VirtualCamera = new SceneObject("Virtual").AddComponent<VirtualCamera>();
        runtime.RunFrame();
        Assert.Contains("Invalid camera?", GameTestRuntime.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_framing_virtual_camera_in_front_of_a_perspective_camera_takes_the_size_as_its_distance()
    {
        using var runtime = GameTestRuntime.Create();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var fit = camera.SceneObject.AddComponent<CameraOrthoFit>();
        fit.DefaultCamera = camera;
        var framing = new FramingFollower();
        fit.VirtualCamera = new SceneObject("Virtual").AddComponent<VirtualCamera>();
        fit.VirtualCamera.Body = framing;
        runtime.RunFrame();
        Assert.Equal(2.5f * 0.8f / 0.5625f, framing.CameraDistance, 3);
        Assert.Empty(GameTestRuntime.Messages(LogLevel.Error));
    }

    /// <summary>
    /// With the component's default fields, distances from 0 to 100 map onto scales from 1 to 2.5,
    /// so 50 gives 1 + 1.5 * 0.5 = 1.75. Distances outside that range, negative ones included, are
    /// held at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(50f, 1.75f)]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(100f, 2.5f)]
    [InlineData(250f, 2.5f)]
    public void Markers_scale_with_their_distance_from_the_camera(float distance, float scale)
    {
        using var runtime = GameTestRuntime.Create();
        var marker = new SceneObject("Marker").AddComponent<ScaleWithCameraDistance>();
        Assert.Equal(scale, marker.GetScale(distance), 4);
    }

    [Fact]
    public void A_shaped_curve_bends_the_scale_between_the_ends()
    {
        using var runtime = GameTestRuntime.Create();
        var marker = new SceneObject("Marker").AddComponent<ScaleWithCameraDistance>();
        // Quadratic-looking over a curve 4 long: the range still maps onto all of it.
        marker.ScaleToDistance = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 0.25f, 0f, 0f), new Keyframe(4f, 1f));
        marker.MinDistance = 10f;
        marker.MaxDistance = 30f;
        // 20 lies halfway between 10 and 30, which is time 2 on the curve. The key there holds
        // 0.25, so the scale is 1 + 1.5 * 0.25 = 1.375.
        Assert.Equal(1f + 1.5f * 0.25f, marker.GetScale(20f), 4);
    }

    [Fact]
    public void Face_camera_turns_the_front_toward_the_camera()
    {
        using var runtime = GameTestRuntime.Create();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(10f, 0f, 0f);
        var marker = new SceneObject("Marker").AddComponent<AlwaysFaceCamera>();
        runtime.RunFrame();
        // Forward points away from the camera, so the side facing -forward looks at it.
        Assert.True(Vector3.Distance(-Vector3.UnitX, marker.Transform.Forward) < 1e-4f, $"forward {marker.Transform.Forward}");
    }

    /// <summary>
    /// The eye is 20 from the centre, so a globe of radius 5 casts a widening cone of shadow. At z
    /// = 12, 32 from the eye, the cone's radius is 32 * tan(asin(5 / 20)), about 8.3: a point on
    /// the axis is hidden, one at x = 12 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5.1f, false)]   // facing the eye
    [InlineData(0f, 0f, 5.1f, true)]     // straight behind the globe
    [InlineData(5.1f, 0f, 0f, false)]    // on the rim seen from the side
    [InlineData(3f, 0f, 4.2f, true)]     // past the rim
    [InlineData(0f, 0f, 12f, true)]      // far behind, still in the globe's shadow
    [InlineData(12f, 0f, 12f, false)]     // far behind, beside the shadow
    public void The_globe_hides_what_lies_behind_it_from_the_eye(float x, float y, float z, bool hidden)
    {
        Assert.Equal(hidden, GlobeHorizonCulling.IsBehindGlobe(new Vector3(0f, 0f, -20f), new Vector3(x, y, z), 5f * GlobeHorizonCulling.RADIUS_MARGIN));
    }

    [Fact]
    public void Hidden_parts_leave_the_main_cameras_layers_and_come_back_with_their_own()
    {
        using var runtime = GameTestRuntime.Create();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0f, 0f, -20f);
        var unit = new SceneObject("Unit");
        unit.Layer = 9;
        unit.AddComponent<MeshRenderer>();
        var part = new SceneObject("Part", unit.Transform);
        part.Layer = 3;
        part.AddComponent<MeshRenderer>();
        var rotor = part.AddComponent<AlwaysRotate>();
        rotor.RotationSpeed = 90f;
        var culling = unit.AddComponent<GlobeHorizonCulling>();
        unit.Transform.Position = new Vector3(0f, 0f, 5.2f);
        runtime.RunFrame();
        Assert.True(culling.Hidden);
        Assert.Equal(GlobeHorizonCulling.HIDDEN_LAYER, part.Layer);
        // The object that carries the culling keeps its own layer although it has a renderer too;
        // the child is the one that moves to the hidden layer.
        Assert.Equal(9, unit.Layer);
        // What only moves drawn parts waits while nobody sees them.
        var turned = part.Transform.LocalRotation;
        runtime.RunFrames(3);
        Assert.False(rotor.Enabled);
        Assert.Equal(turned, part.Transform.LocalRotation);

        unit.Transform.Position = new Vector3(0f, 0f, -5.2f);
        // A second frame gives the rotor, once enabled again, time to turn before its rotation is
        // compared with the one saved while hidden.
        runtime.RunFrames(2);
        Assert.False(culling.Hidden);
        Assert.Equal(3, part.Layer);
        Assert.True(rotor.Enabled);
        Assert.NotEqual(turned, part.Transform.LocalRotation);

        // Gone with its object, the culling leaves nothing switched off behind it.
        unit.Transform.Position = new Vector3(0f, 0f, 5.2f);
        runtime.RunFrame();
        Assert.False(rotor.Enabled);
        // Detached before the unit is destroyed, so the part and its rotor outlive it and can
        // still be checked.
        part.Transform.SetParent(null);
        Objects.DestroyImmediate(unit);
        Assert.True(rotor.Enabled);
    }
    // Units wandering around a turning camera, their cullings switched off and on and some destroyed (which moves
    // the walk's slots about): every frame each unit's side of the horizon, its parts' layer and its paused views
    // are what checking it alone against the camera gives.
    [Fact]
    public void The_walk_over_every_culling_decides_each_unit_as_checking_it_alone_does()
    {
        using var runtime = GameTestRuntime.Create();
        // The fixed seed repeats the same walk on each run, so a failure can be reproduced.
        var rng = new Random(11);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        // Paused: the views wait from the frame the unit went behind until it comes back or its culling is switched off.
        var units = new List<(GlobeHorizonCulling Culling, SceneObject Part, AlwaysRotate Rotor, bool Hidden, bool Paused)>();
        for (int i = 0; i < 24; i++)
        {
            var unit = new SceneObject("Unit" + i);
            unit.Transform.Position = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)) * 5.2f;
            var part = new SceneObject("Part", unit.Transform);
            part.Layer = 3;
            part.AddComponent<MeshRenderer>();
            var rotor = part.AddComponent<AlwaysRotate>();
            units.Add((unit.AddComponent<GlobeHorizonCulling>(), part, rotor, false, false));
        }
        for (int frame = 0; frame < 200; frame++)
        {
            // 200 frames of 0.07 radians make 14 radians, a little over two turns, so units change
            // sides because of the camera as well as their own steps.
            float angle = frame * 0.07f;
            camera.Transform.Position = new Vector3(MathF.Sin(angle) * 20f, 3f, MathF.Cos(angle) * 20f);
            for (int i = 0; i < units.Count; i++)
            {
                var (culling, part, rotor, hidden, paused) = units[i];
                var t = culling.Transform;
                // Each step is at most 0.2 along an axis and is then pulled back to 5.2 from the
                // centre, which keeps the units just above the globe's surface.
                t.Position = Vector3.Normalize(t.Position + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.4f) * 5.2f;
                if (rng.Next(30) == 0)
                {
                    culling.Enabled = !culling.Enabled;
                    // Switching the culling off resumes the views at once but leaves Hidden and
                    // the part's layer as they were, so the model clears only Paused.
                    if (!culling.Enabled) units[i] = (culling, part, rotor, hidden, false);
                }
            }
            // Falls on frames 49, 99, 149 and 199, which leaves 20 of the 24 units. The destroyed
            // one must leave the list before the checks read its components.
            if (frame % 50 == 49) Objects.DestroyImmediate(units[rng.Next(units.Count)].Culling.SceneObject);
            units.RemoveAll(u => u.Culling.IsDestroyed);
            runtime.RunFrame();
            var eye = camera.Transform.Position;
            for (int i = 0; i < units.Count; i++)
            {
                var (culling, part, rotor, hidden, paused) = units[i];
                if (culling.Enabled)
                {
                    bool now = GlobeHorizonCulling.IsBehindGlobe(eye, culling.Transform.Position, 5f * GlobeHorizonCulling.RADIUS_MARGIN);
                    // Paused follows a change of side, not the side itself. A unit whose culling
                    // is switched off while hidden, and on again while still behind, has now ==
                    // hidden, so its rotor keeps running although its part stays on the hidden
                    // layer.
                    if (now != hidden) paused = now;
                    hidden = now;
                }
                units[i] = (culling, part, rotor, hidden, paused);
                Assert.Equal(hidden, culling.Hidden);
                Assert.Equal(hidden ? GlobeHorizonCulling.HIDDEN_LAYER : 3, part.Layer);
                Assert.Equal(!paused, rotor.Enabled);
            }
        }
        // Guards against an empty proof: the walk must end with at least one paused unit and at
        // least one in view.
        Assert.Contains(units, u => u.Paused);
        Assert.Contains(units, u => !u.Hidden);
    }
}
