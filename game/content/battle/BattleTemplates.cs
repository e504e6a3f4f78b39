using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Content;

/// <summary>
/// The battle's scene templates, built in code: per unit type a unit and a factory building for each
/// team, and the two placement previews. Units are a solid sphere on the root (what unit spawning
/// measures) with a rigid body and a ground detector that tests a slightly larger sphere against the globe.
/// </summary>
public static class BattleTemplates
{
    public static readonly Color PREVIEW_GOOD_COLOR = new(0.3f, 0.95f, 0.4f, 0.55f);
    public static readonly Color PREVIEW_BAD_COLOR = new(0.95f, 0.2f, 0.2f, 0.55f);

    const float GROUND_SENSOR_MARGIN = 0.05f;

    /// <summary>Body radius, mass and linear drag per unit type.</summary>
    public static (float radius, float mass, float drag) UnitBody(UnitType type) => type switch
    {
        UnitType.Soldier => (0.15f, 1f, 0.5f),
        UnitType.Tank => (0.25f, 3f, 0.5f),
        _ => (0.15f, 0.5f, 0.6f),
    };

    /// <summary>Gives every configured unit type its templates (the JSON asset carries none).</summary>
    public static void Assign(UnitsConfig units)
    {
        foreach (var info in units.units)
        {
            info.unitTemplate = new UnitsConfig.TeamTemplate { team1 = Unit(info.type, 1), team2 = Unit(info.type, 2) };
            info.buildingTemplate = new UnitsConfig.TeamTemplate { team1 = Building(info.type, 1), team2 = Building(info.type, 2) };
            info.buildingPreviewGoodTemplate = Preview(info.type, true);
            info.buildingPreviewBadTemplate = Preview(info.type, false);
        }
    }

    public static Color TeamColor(int teamId) => ArenaPalette.Team(teamId % 2 == 1 ? 1 : 2);

    public static SceneObject Unit(UnitType type, int teamId)
    {
        var (radius, mass, drag) = UnitBody(type);
        var root = SceneObject.CreateTemplate($"{type}Unit{teamId}");
        root.Layer = BattleLayers.Unit;
        var body = root.AddComponent<SphereCollider>();
        body.Radius = radius;
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.Mass = mass;
        rigidbody.Drag = drag;
        rigidbody.FreezeRotation = true;

        // Tests a sphere a little larger than the body against the globe; it must sit on the root, where gravity
        // looks for it. No trigger body: the globe is a sphere, so the test is a distance.
        root.AddComponent<GroundDetector>().SensorRadius = radius + GROUND_SENSOR_MARGIN;

        UnitModels.Decorate(root, type, teamId, radius);
        // The bar rides above the drawn model, which is larger than the body, and grows with it.
        float grow = UnitModels.LookScale(type) / UnitModels.BODY_LOOK_SCALE;
        BattleHealthBars.Attach(root, teamId, radius * 2f * grow + 0.2f, 0.45f * MathF.Sqrt(grow));
        root.AddComponent<GlobeHorizonCulling>().GlobeRadius = BattleScene.GLOBE_RADIUS;
        return root;
    }

    public static SceneObject Building(UnitType type, int teamId)
    {
        var root = SceneObject.CreateTemplate($"{type}Factory{teamId}");
        root.Layer = BattleLayers.Building;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.4f, 0.5f);
        box.Center = new Vector3(0f, 0.2f, 0f);
        FactoryModels.Decorate(root, type, teamId);
        BattleHealthBars.Attach(root, teamId, 0.95f, 0.6f);
        root.AddComponent<GlobeHorizonCulling>().GlobeRadius = BattleScene.GLOBE_RADIUS;
        return root;
    }

    public static SceneObject Preview(UnitType type, bool good)
    {
        var root = SceneObject.CreateTemplate($"{type}Preview{(good ? "Good" : "Bad")}");
        BattleVisuals.DecoratePreview(root, type, good ? PREVIEW_GOOD_COLOR : PREVIEW_BAD_COLOR);
        return root;
    }
}
