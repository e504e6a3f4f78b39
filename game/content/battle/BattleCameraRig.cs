using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The battle's globe camera: the arena's main camera becomes the output of a camera rig whose virtual
/// camera orbits the globe, panned by "Mouse X" and, once the battle is over, tilted by "Mouse Y".
/// </summary>
internal static class BattleCameraRig
{
    public const string VIRTUAL_CAMERA_NAME = "Globe Camera";
    public const float START_PITCH = 22f;
    public const float START_YAW = 25f;
    /// <summary>Degrees per second for one axis unit (25 canvas units of drag in a frame).</summary>
    public const float PAN_SPEED = 150f;

    public static GlobeCameraView Build(SceneBuildContext context, InterfaceLinking ui, int localSide = 1)
    {
        var cameraObject = context.Scene.RootObjects.First(o => o.Name == ArenaScene.CAMERA);
        var orbit = cameraObject.GetComponent<ArenaOrbitView>();
        if (orbit != null) Objects.DestroyImmediate(orbit);
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.CullingMask &= ~(1 << GlobeHorizonCulling.HIDDEN_LAYER);
        // The drag keeps turning the globe while a time-scale override slows the battle.
        cameraObject.AddComponent<CameraBrain>().UseUnscaledTime = true;

        var globe = context.Scene.RootObjects.First(o => o.Name == ArenaScene.GLOBE);
        var rig = context.CreateObject(VIRTUAL_CAMERA_NAME);
        var virtualCamera = rig.AddComponent<VirtualCamera>();
        virtualCamera.Lens.FieldOfView = camera.FieldOfView;
        virtualCamera.Lens.NearClip = camera.NearClip;
        virtualCamera.Lens.FarClip = camera.FarClip;
        var aim = new PovAim();
        aim.HorizontalAxis.MaxSpeed = PAN_SPEED;
        aim.HorizontalAxis.Value = START_YAW;
        // Locked until the battle ends; positive pitch looks down, so the camera sits below the equator
        // looking up at the local side's half.
        aim.VerticalAxis.MaxSpeed = 0f;
        aim.VerticalAxis.Range = new Vector2(-75f, 75f);
        aim.VerticalAxis.Value = -START_PITCH;
        if (localSide == 2)
        {
            // The second side looks from the other pole, upside down, so its half is at the bottom too.
            aim.VerticalAxis.Value = START_PITCH;
            aim.Roll = 180f;
            aim.HorizontalAxis.InvertInput = true;
            aim.VerticalAxis.InvertInput = !aim.VerticalAxis.InvertInput;
        }
        virtualCamera.Aim = aim;
        virtualCamera.Body = new FramingFollower { CameraDistance = 28f };
        virtualCamera.Follow = globe.Transform;

        var view = rig.AddComponent<GlobeCameraView>();
        view.VirtualCamera = virtualCamera;
        view.CentreAnchored = cameraObject.Transform.Find(ArenaScene.ATMOSPHERE);
        ui.mainCamera = camera;
        ui.freeCamera = view;
        return view;
    }
}
