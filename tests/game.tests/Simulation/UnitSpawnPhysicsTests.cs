/*
 * Checks how unit spawning uses colliders: which sphere on a template gives the unit's radius, and
 * which factories a new unit's collider ignores. The radius tests pass hand-built templates to
 * FindTemplateColliderRadius inside a test runtime. The factory test steps a battle through two
 * frames, then asks the physics for the ignore flag between the unit's sphere and each factory's
 * box.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Game.Tests.Simulation;

public class UnitSpawnPhysicsTests
{
    [Fact]
    public void The_radius_is_the_first_solid_sphere_on_the_root_unscaled()
    {
        using var runtime = GameTestRuntime.Create();
        var template = SceneObject.CreateTemplate("unit");
        // A scale of 3 would turn the expected 0.3 into 0.9, so a scaled radius fails the test, as
        // does the trigger's own 0.9.
        template.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var trigger = template.AddComponent<SphereCollider>();
        trigger.Radius = 0.9f;
        trigger.IsTrigger = true;
        template.AddComponent<SphereCollider>().Radius = 0.3f;
        template.AddComponent<SphereCollider>().Radius = 0.7f;
        Assert.Equal(0.3f, SSpawnUnits.FindTemplateColliderRadius(template));
    }

    [Fact]
    public void Without_a_solid_sphere_on_the_root_it_warns_and_units_spawn_at_the_factory_point()
    {
        using var runtime = GameTestRuntime.Create();
        var template = SceneObject.CreateTemplate("Hovercraft");
        // The one sphere sits on a child and the root has only a box, so neither may supply a
        // radius and the result falls back to 0.
        new SceneObject("child", template.Transform).AddComponent<SphereCollider>().Radius = 0.4f;
        template.AddComponent<BoxCollider>();
        Assert.Equal(0f, SSpawnUnits.FindTemplateColliderRadius(template));
        Assert.Contains("Sphere collider of prefab Hovercraft not found.", GameTestRuntime.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_new_unit_ignores_the_factories_within_half_a_unit()
    {
        var point = BattleFixture.OnGlobe(-50f, 10f);
        using var battle = new BattleFixture(c =>
        {
            foreach (var info in c.units.units)
            {
                info.buildingTemplate.team1 = FactoryTemplate("Factory1");
                info.buildingTemplate.team2 = FactoryTemplate("Factory2");
            }
        });
        battle.Frame();
        battle.Request(1, UnitType.Soldier, point);
        // A factory of the other team 0.45 away, and one far off.
        var near = point + Vector3.Normalize(Vector3.Cross(point, Vector3.UnitY)) * 0.45f;
        // The cross product is at right angles to the point's vector, so the offset goes sideways
        // and its length is exactly 0.45.
        battle.Request(2, UnitType.Soldier, near);
        battle.Request(2, UnitType.Soldier, BattleFixture.OnGlobe(50f, 100f));
        battle.Frame();

        var units = battle.Entities<CMovesTowardsEnemy>();
        var own = units.Single(u => u.Get<CTeamId>().teamId == 1).Get<CSceneObject>().sceneObject!;
        var ownCollider = own.GetComponent<SphereCollider>()!;
        var factories = battle.Entities<CFactory>().Select(f => f.Get<CSceneObject>().sceneObject!).ToList();
        // Finds a factory by its position to within 0.001; Single fails the test if no factory, or
        // more than one, stands there.
        Collider BoxOf(Vector3 at) => factories.Single(f => Vector3.Distance(f.Transform.Position, at) < 1e-3f).GetComponent<BoxCollider>()!;

        Assert.True(Physics.GetIgnoreCollision(BoxOf(point), ownCollider));
        // The other team's factory stands 0.45 from the point, so just within 0.5 of the unit 0.2 above it.
        Assert.InRange(Vector3.Distance(near, own.Transform.Position), 0.45f, 0.5f);
        Assert.True(Physics.GetIgnoreCollision(BoxOf(near), ownCollider));
        Assert.False(Physics.GetIgnoreCollision(BoxOf(BattleFixture.OnGlobe(50f, 100f)), ownCollider));
    }

    /// <summary>
    /// The box must be on the template's root, because the test looks there for the collider of
    /// each spawned factory.
    /// </summary>
    static SceneObject FactoryTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        return template;
    }
}
