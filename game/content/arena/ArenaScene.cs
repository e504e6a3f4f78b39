using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The battlefield as the battle shows it: the globe under a soft sun, the two bases at the poles
/// (team 1 blue at the bottom, team 2 red at the top), scenery, a starry navy sky and an orbiting camera.
/// </summary>
internal static class ArenaScene
{
    public const string NAME = "Arena";
    public const string CAMERA = "Main Camera";
    public const string GLOBE = "Globe";
    public const string ATMOSPHERE = "Atmosphere";
    public const float SKY_RADIUS = 150f;
    public const float STAR_RADIUS = 60f;

    /// <summary>Where the sun's light travels: from the upper left, behind the viewer's shoulder.</summary>
    public static readonly Vector3 SUN_DIRECTION = Vector3.Normalize(new Vector3(0.55f, -0.55f, 0.6f));

    public static void Build(SceneBuildContext context)
    {
        var camera = context.CreateObject(CAMERA);
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 40f;
        cam.NearClip = 0.5f;
        cam.FarClip = 400f;
        cam.ClearColor = ArenaPalette.CLEAR;
        camera.AddComponent<ArenaOrbitView>();
        // The backdrop hangs on the camera, so its gradient stays put while the world turns.
        AddMesh(context, "Sky", camera.Transform, ArenaSkyMeshes.SkyDome(SKY_RADIUS), new Material(Color.White, unlit: true));
        AddMesh(context, ATMOSPHERE, camera.Transform, ArenaSkyMeshes.Atmosphere(),
            new Material(Color.White, unlit: true, transparent: true));

        var sun = context.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(SUN_DIRECTION, Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Color = ArenaPalette.SUN;
        light.Intensity = 0.95f;
        light.AmbientColor = ArenaPalette.AMBIENT;

        AddMesh(context, "Stars", null, ArenaSkyMeshes.Stars(STAR_RADIUS), new Material(Color.White, unlit: true));
        var globe = AddMesh(context, GLOBE, null, ArenaGeometry.Globe(), new Material(Color.White));
        AddMesh(context, "Scenery", globe.Transform, ArenaSceneryMeshes.Scenery(), new Material(Color.White));
        AddMesh(context, "Front Line", globe.Transform, ArenaGeometry.FrontLine(), new Material(Color.White, unlit: true, transparent: true));
        AddClouds(context);

        AddBase(context, 1);
        AddBase(context, 2);
    }

    /// <summary>Team 1 stands on the south pole, team 2 on the north pole; the gun turret is a child so it can aim.</summary>
    public static SceneObject AddBase(SceneBuildContext context, int teamId)
    {
        var team = ArenaPalette.Team(teamId);
        var root = context.CreateObject($"Base Team {teamId}");
        var up = teamId == 1 ? -Vector3.UnitY : Vector3.UnitY;
        // Team 1's gun starts turned toward the camera's side, team 2's away from it.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, teamId == 1 ? 2.6f : 0.5f);
        root.Transform.SetPositionAndRotation(up * ArenaGeometry.GLOBE_RADIUS,
            Quaternion.Concatenate(facing, Rotations.FromToRotation(Vector3.UnitY, up)));
        AddMesh(context, "Body", root.Transform, ArenaBaseMeshes.BaseBody(team), new Material(Color.White));
        AddMesh(context, "Ground Ring", root.Transform, ArenaBaseMeshes.BaseRing(team), new Material(Color.White));
        var turret = AddMesh(context, "Turret", root.Transform, ArenaBaseMeshes.BaseTurret(team), new Material(Color.White));
        turret.Transform.LocalPosition = new Vector3(0, 0.83f, 0);
        return root;
    }

    /// <summary>A few clouds at two heights, drifting around the globe's axis.</summary>
    static void AddClouds(SceneBuildContext context)
    {
        var clouds = context.CreateObject("Clouds");
        clouds.AddComponent<CloudDrift>();
        var rng = new Random(3);
        for (int i = 0; i < 6; i++)
        {
            float lat = (i % 2 == 0 ? 1 : -1) * (0.35f + 0.45f * (float)rng.NextDouble());
            float lon = MathF.Tau * i / 6 + (float)rng.NextDouble() * 0.5f;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(lon), lat, MathF.Sin(lon)));
            var cloud = AddMesh(context, $"Cloud {i + 1}", clouds.Transform, ArenaSceneryMeshes.Cloud(i), new Material(Color.White));
            float height = ArenaGeometry.GLOBE_RADIUS + 1.6f + 0.5f * (float)rng.NextDouble();
            cloud.Transform.SetPositionAndRotation(n * height, ArenaGeometry.SurfaceFrame(n, (float)rng.NextDouble() * MathF.Tau));
            cloud.Transform.LocalScale = new Vector3(0.5f + 0.3f * (float)rng.NextDouble());
        }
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
