using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The planet behind the front screens: the battle's globe with its scenery, bases and clouds, turning slowly
/// under the same sun and starry sky, low in the frame so the screen's cards sit over open sky.
/// </summary>
internal static class FrontBackdrop
{
    public const string CAMERA = "Front Camera";
    public const string PLANET = "Planet";
    const float CAMERA_DISTANCE = 30f;
    const float FIELD_OF_VIEW = 40f;
    /// <summary>Cosine of the angle round the view's centre (15 degrees) where the front screens' sky has no stars.</summary>
    static readonly float s_clearOfStars = MathF.Cos(15f * MathF.PI / 180f);

    /// <param name="globeDrop">How far below the view's centre the globe's centre sits, in globe radii.</param>
    public static void Build(SceneBuildContext context, float globeDrop)
    {
        var globeCentre = new Vector3(0f, -globeDrop * ArenaGeometry.GLOBE_RADIUS, 0f);

        var camera = context.CreateObject(CAMERA);
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = FIELD_OF_VIEW;
        cam.NearClip = 0.5f;
        cam.FarClip = 400f;
        cam.ClearColor = ArenaPalette.CLEAR;
        camera.Transform.Position = new Vector3(0f, 0f, -CAMERA_DISTANCE);
        AddMesh(context, "Sky", camera.Transform, ArenaSkyMeshes.SkyDome(ArenaScene.SKY_RADIUS), new Material(Color.White, unlit: true));
        // The halo is a flat ring facing the camera, hung at the globe's centre as the camera sees it.
        var halo = AddMesh(context, ArenaScene.ATMOSPHERE, camera.Transform, ArenaSkyMeshes.Atmosphere(),
            new Material(Color.White, unlit: true, transparent: true));
        halo.Transform.LocalPosition = globeCentre + new Vector3(0f, 0f, CAMERA_DISTANCE);

        var sun = context.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(ArenaScene.SUN_DIRECTION, Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Color = ArenaPalette.SUN;
        // Dimmer than the battle's sun: the planet is a backdrop here and the cards over it must read first.
        light.Intensity = 0.8f;
        light.AmbientColor = ArenaPalette.Shade(ArenaPalette.AMBIENT, 0.8f);

        // The camera stands still, so a star in the middle of the view sits behind the cards and buttons for good
        // and shows through them as a speck of dirt: the sky keeps its stars round the edges.
        AddMesh(context, "Stars", null, ArenaSkyMeshes.Stars(ArenaScene.STAR_RADIUS, keep: n => n.Z < s_clearOfStars), new Material(Color.White, unlit: true));

        // Tipped toward the viewer so the blue base on the south pole stays out of sight and the red one shows.
        var tilt = context.CreateObject("Planet Tilt");
        tilt.Transform.Position = globeCentre;
        tilt.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.22f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var planet = context.CreateObject(PLANET, tilt.Transform);
        planet.AddComponent<RealTimeSpin>();
        AddMesh(context, "Globe", planet.Transform, ArenaGeometry.Globe(), new Material(Color.White));
        AddMesh(context, "Scenery", planet.Transform, ArenaSceneryMeshes.Scenery(), new Material(Color.White));
        AddMesh(context, "Front Line", planet.Transform, ArenaGeometry.FrontLine(), new Material(Color.White, unlit: true, transparent: true));
        var red = ArenaScene.AddBase(context, 2);
        red.Transform.SetParent(planet.Transform, worldPositionStays: false);
        var blue = ArenaScene.AddBase(context, 1);
        blue.Transform.SetParent(planet.Transform, worldPositionStays: false);
    }

    static SceneObject AddMesh(SceneBuildContext context, string name, Transform? parent, Mesh mesh, Material material)
    {
        var o = context.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }
}
