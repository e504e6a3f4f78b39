using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game;

/// <summary>Puts the battle's globe camera on the arena's main camera in place of the arena's own orbit.</summary>
public static class BattleCameraRig
{
    public const float START_PITCH = -22f;
    public const float START_YAW = 25f;

    public static GlobeOrbitCamera Build(SceneBuildContext context, InterfaceLinking ui)
    {
        var cameraObject = context.Scene.RootObjects.First(o => o.Name == ArenaScene.CAMERA);
        var orbit = cameraObject.GetComponent<ArenaOrbitView>();
        if (orbit != null) Objects.DestroyImmediate(orbit);

        var rig = cameraObject.AddComponent<GlobeOrbitCamera>();
        rig.pitch = START_PITCH;
        rig.yaw = START_YAW;
        // The vertical axis stays locked until the battle ends.
        rig.aim.verticalAxisMaxSpeed = 0f;
        rig.centreAnchored = cameraObject.Transform.Find(ArenaScene.ATMOSPHERE);
        var camera = cameraObject.GetComponent<Camera>();
        if (camera != null) camera.CullingMask &= ~(1 << GlobeHorizonCulling.HIDDEN_LAYER);
        ui.mainCamera = camera;
        ui.freeCamera = rig;
        return rig;
    }
}
