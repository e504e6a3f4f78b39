/*
 * Runs a scene camera with a CameraBrain against virtual cameras and checks the resulting pose,
 * lens and choice of live camera. Build wires the usual rig: a PovAim turns axis input into yaw
 * and pitch, a FramingFollower keeps the distance to the target, and the brain applies the result
 * to the Camera during a frame. Input comes from CameraRigInput.AxisProvider, which tests replace
 * with lambdas before running frames. That provider is static, so the class belongs to a
 * collection that does not run in parallel and restores the earlier value after a test.
 */
using System.Numerics;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.Tests.Motion;

/// <summary>The rig's axis provider is one for the whole process, so these tests never run beside each other.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class CameraRigInputCollection
{
    public const string NAME = "camera rig input";
}

[Collection(CameraRigInputCollection.NAME)]
public sealed class CameraRigTests : IDisposable
{
    const float EPS = 1e-3f;
    /// <summary>
    /// xUnit creates a new instance of the class per test, so this initializer reads the provider
    /// before the test body runs and Dispose puts it back even when an assertion fails.
    /// </summary>
    readonly Func<string, float>? m_previous = CameraRigInput.AxisProvider;

    public void Dispose() => CameraRigInput.AxisProvider = m_previous;

    sealed class Rig
    {
        public required EngineRuntime Runtime;
        public required Camera Camera;
        public required VirtualCamera Virtual;
        public required PovAim Aim;
        public required FramingFollower Body;
        public required Transform Target;
    }

    /// <summary>
    /// Builds a complete rig around a target. The runtime must come first, since the scene objects
    /// attach to whichever runtime is current. The Camera and the CameraBrain share one object,
    /// while the virtual camera has its own, so the tests can compare the two transforms.
    /// </summary>
    static Rig Build(Vector3 targetPosition, float distance = 8f)
    {
        var rt = TestRuntime.Create();
        var target = new SceneObject("target").Transform;
        target.Position = targetPosition;
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        var aim = new PovAim();
        var body = new FramingFollower { CameraDistance = distance };
        var vcam = new SceneObject("orbit camera").AddComponent<VirtualCamera>();
        vcam.Aim = aim;
        vcam.Body = body;
        vcam.Follow = target;
        return new Rig { Runtime = rt, Camera = camera, Virtual = vcam, Aim = aim, Body = body, Target = target };
    }

    [Fact]
    public void Each_runtime_has_its_own_axis_provider()
    {
        using var first = TestRuntime.Create();
        CameraRigInput.AxisProvider = _ => 1f;
        // Creating a runtime also makes it current, so the static property now reads the second
        // runtime's provider, which is null, and GetAxis falls to 0. Making the first one current
        // again brings its lambda back.
        using var second = TestRuntime.Create();
        Assert.Null(CameraRigInput.AxisProvider);
        Assert.Equal(0f, CameraRigInput.GetAxis("Mouse X"));
        first.MakeCurrent();
        Assert.Equal(1f, CameraRigInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void Pov_aim_reads_its_axes_through_the_global_provider()
    {
        var rig = Build(Vector3.Zero);
        rig.Aim.HorizontalAxis.MaxSpeed = 90f;
        rig.Aim.VerticalAxis.MaxSpeed = 30f;
        // Records the names requested. The set drops the repeats from 30 frames, and the assertion
        // sorts it because a HashSet promises no order.
        var asked = new HashSet<string>();
        CameraRigInput.AxisProvider = name =>
        {
            asked.Add(name);
            return name == "Mouse X" ? 1f : name == "Mouse Y" ? -1f : 0f;
        };

        rig.Runtime.RunFrames(30);
        Assert.Equal(["Mouse X", "Mouse Y"], asked.OrderBy(n => n));
        // At 90 degrees per second with input 1, half a second gives 45. Vertical input of -1 at
        // 30 degrees per second gives 15 after inversion.
        Assert.Equal(45f, rig.Aim.HorizontalAxis.Value, EPS);
        Assert.Equal(15f, rig.Aim.VerticalAxis.Value, EPS); // vertical input is inverted: down tilts down
        Assert.Equal(1f, rig.Aim.HorizontalAxis.InputAxisValue);

        // Giving the provider back hands the axes to the engine's input again.
        CameraRigInput.AxisProvider = null;
        // With no provider in CameraRigInput, the runtime's own input answers: -2 × 90 × 0.5 s
        // takes 90 degrees off the yaw. The vertical axis reads 0 and keeps its 15.
        rig.Runtime.Input.AxisProvider = name => name == "Mouse X" ? -2f : 0f;
        rig.Runtime.RunFrames(30);
        Assert.Equal(45f - 90f, rig.Aim.HorizontalAxis.Value, EPS);
        Assert.Equal(15f, rig.Aim.VerticalAxis.Value, EPS);
    }

    [Fact]
    public void A_vertical_axis_with_no_speed_is_locked_until_it_gets_one()
    {
        var rig = Build(Vector3.Zero);
        // A maximum speed of 0 freezes the axis even under full input, and a value assigned by
        // code stays exactly as it was set.
        rig.Aim.VerticalAxis.MaxSpeed = 0f;
        rig.Aim.VerticalAxis.Value = 10f;
        CameraRigInput.AxisProvider = name => name == "Mouse Y" ? 1f : 0f;
        rig.Runtime.RunFrames(60);
        Assert.Equal(10f, rig.Aim.VerticalAxis.Value);

        rig.Aim.VerticalAxis.MaxSpeed = 150f;
        rig.Runtime.RunFrames(6);
        // Six frames are 0.1 s, so 150 degrees per second moves the axis by 15, downwards because
        // vertical input is inverted: 10 becomes -5. Another full second would reach -155, but the
        // range stops it at -70.
        Assert.Equal(10f - 15f, rig.Aim.VerticalAxis.Value, EPS);
        rig.Runtime.RunFrames(60);
        Assert.Equal(-70f, rig.Aim.VerticalAxis.Value); // held at the end of its range
    }

    [Fact]
    public void The_camera_orbits_its_target_at_the_camera_distance_looking_at_it()
    {
        var centre = new Vector3(1f, 2f, 3f);
        var rig = Build(centre, distance: 8f);
        rig.Aim.HorizontalAxis.MaxSpeed = 60f;
        rig.Aim.VerticalAxis.MaxSpeed = 60f;
        CameraRigInput.AxisProvider = name => name == "Mouse X" ? 1f : name == "Mouse Y" ? -0.5f : 0f;

        rig.Runtime.RunFrames(60); // yaw 60, pitch 30 (looking down from above)
        var t = rig.Camera.Transform;
        var toTarget = centre - t.Position;
        // The pose is checked in parts: the distance, then that the forward vector points at the
        // target, then the absolute direction. With a pitch of 30 degrees the camera sits 8 × sin
        // 30 = 4 units above the centre.
        Assert.Equal(8f, toTarget.Length(), EPS);
        Assert.True(Vector3.Dot(Vector3.Normalize(toTarget), t.Forward) > 0.99999f);
        Assert.True(t.Position.Y > centre.Y); // tilted down, so the camera is above
        var expectedForward = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(30f, 60f, 0f));
        Assert.True(Vector3.Dot(expectedForward, t.Forward) > 0.99999f);
        // The virtual camera's own object carries the same pose.
        Assert.Equal(t.Position, rig.Virtual.Transform.Position);
        Assert.Same(rig.Virtual, rig.Camera.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
    }

    [Fact]
    public void The_horizontal_axis_wraps_around_a_full_turn()
    {
        var rig = Build(Vector3.Zero);
        rig.Aim.HorizontalAxis.MaxSpeed = 600f;
        rig.Aim.HorizontalAxis.Value = 170f;
        CameraRigInput.AxisProvider = name => name == "Mouse X" ? 1f : 0f;
        rig.Runtime.RunFrames(3); // +30 degrees
        // 600 degrees per second for 0.05 s adds 30, and 170 + 30 = 200 wraps to 200 - 360 = -160.
        Assert.Equal(-160f, rig.Aim.HorizontalAxis.Value, EPS);
    }

    [Fact]
    public void Acceleration_and_deceleration_ramp_the_speed()
    {
        var rig = Build(Vector3.Zero);
        var axis = rig.Aim.HorizontalAxis;
        axis.MaxSpeed = 100f;
        axis.AccelerationTime = 0.5f;
        axis.DecelerationTime = 0.25f;
        // The lambda captures this variable, so changing it later changes the input without
        // installing a new provider.
        float input = 1f;
        CameraRigInput.AxisProvider = name => name == "Mouse X" ? input : 0f;
        rig.Runtime.RunFrames(15);
        // Reaching 100 in 0.5 s means gaining 200 per second, so 0.25 s gives 50. The next 0.5 s
        // would add 100 more, but the speed is capped at MaxSpeed.
        Assert.Equal(50f, axis.Speed, 0.01f);
        rig.Runtime.RunFrames(30);
        Assert.Equal(100f, axis.Speed, 0.01f);
        input = 0f;
        rig.Runtime.RunFrames(6);
        // Stopping from 100 in 0.25 s means losing 400 per second, so 0.1 s takes off 40. The last
        // 60 need nine frames, and the remaining frames must leave the speed at exactly 0, not
        // below it.
        Assert.Equal(60f, axis.Speed, 0.01f);
        rig.Runtime.RunFrames(20);
        Assert.Equal(0f, axis.Speed);
    }

    [Fact]
    public void The_lens_goes_to_the_camera_by_its_projection()
    {
        var rig = Build(Vector3.Zero);
        CameraRigInput.AxisProvider = _ => 0f;
        rig.Virtual.Lens.FieldOfView = 40f;
        rig.Virtual.Lens.OrthographicSize = 3.5f;
        rig.Virtual.Lens.NearClip = 1f;
        rig.Runtime.RunFrame();
        Assert.Equal(40f, rig.Camera.FieldOfView);
        Assert.Equal(5f, rig.Camera.OrthographicSize); // untouched while perspective
        Assert.Equal(1f, rig.Camera.NearClip);

        // The projection mode of the real camera decides which lens value is copied. Once it is
        // orthographic, the size of 3.5 arrives, while the new field of view of 70 is held back
        // and the camera keeps 40.
        rig.Camera.Orthographic = true;
        rig.Virtual.Lens.FieldOfView = 70f;
        rig.Runtime.RunFrame();
        Assert.Equal(3.5f, rig.Camera.OrthographicSize);
        Assert.Equal(40f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void The_highest_priority_enabled_virtual_camera_is_live()
    {
        var rig = Build(Vector3.Zero);
        CameraRigInput.AxisProvider = _ => 0f;
        // This virtual camera has no aim or body stage, so its own transform supplies the pose and
        // the real camera lands exactly on it.
        var closeUp = new SceneObject("close up").AddComponent<VirtualCamera>();
        closeUp.Transform.Position = new Vector3(0f, 50f, 0f);
        closeUp.Priority = 20;
        rig.Runtime.RunFrame();
        Assert.Equal(new Vector3(0f, 50f, 0f), rig.Camera.Transform.Position);
        Assert.True(closeUp.IsLive);

        closeUp.Enabled = false;
        rig.Runtime.RunFrame();
        // Disabling the winner hands control back to the rig's camera, whose follower puts it 8
        // units from a target at the origin.
        Assert.Equal(8f, rig.Camera.Transform.Position.Length(), EPS);
        Assert.Same(rig.Virtual, VirtualCamera.LiveCamera);
    }

    [Fact]
    public void A_copied_virtual_camera_has_its_own_stages_and_lens()
    {
        TestRuntime.Create();
        var template = SceneObject.CreateTemplate("rig");
        var target = new SceneObject("target", template.Transform).Transform;
        var original = template.AddComponent<VirtualCamera>();
        original.Aim = new PovAim();
        original.Body = new FramingFollower { CameraDistance = 4f };
        original.Follow = target;
        var copy = Objects.Instantiate(template).GetComponent<VirtualCamera>()!;

        ((PovAim)copy.Aim!).VerticalAxis.MaxSpeed = 150f;
        ((FramingFollower)copy.Body!).CameraDistance = 9f;
        copy.Lens.OrthographicSize = 2f;
        var originalAim = (PovAim)original.Aim;
        Assert.Equal(300f, originalAim.VerticalAxis.MaxSpeed);
        Assert.Equal("Mouse Y", ((PovAim)copy.Aim).VerticalAxis.InputAxisName);
        Assert.Equal(4f, ((FramingFollower)original.Body).CameraDistance);
        Assert.Equal(5f, original.Lens.OrthographicSize);
        // The followed target is a child of the template, so the copy must point at its own
        // "target" child and not at the template's.
        Assert.NotSame(target, copy.Follow);
        Assert.Equal("target", copy.Follow!.SceneObject.Name);
    }

    [Fact]
    public void Without_a_camera_the_brain_reports_it_once()
    {
        var rt = TestRuntime.Create();
        new SceneObject("no camera").AddComponent<CameraBrain>();
        new SceneObject("vcam").AddComponent<VirtualCamera>();
        rt.RunFrames(3);
        // Three frames run without a Camera beside the brain, so Single fails if the error is
        // logged again on later frames.
        Assert.Single(rt.Captured().Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no camera"));
    }
}
