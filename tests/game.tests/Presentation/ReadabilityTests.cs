/*
 * Measures what the battle camera really shows on a 540 × 960 screen. One test stands a unit on
 * the globe and projects its mesh vertices to find its height in pixels; the other lets the clouds
 * drift and checks that those between the eye and the globe are not drawn. Both rely on the
 * globe's centre being the world origin, so a position's length is its distance from the centre.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.Rendering;

namespace Spherefront.Game.Tests.Presentation;

/// <summary>Units read at arm's length on a 540 × 960 phone screen, and no cloud hides them.</summary>
public class ReadabilityTests
{
    static EngineRuntime Battle() => GameTestRuntime.StartBattle(new NullBackend(540, 960), 5);

    [Theory]
    [InlineData(UnitType.Soldier, 20f)]
    [InlineData(UnitType.Drone, 14f)]
    [InlineData(UnitType.Tank, 20f)]
    public void A_unit_facing_the_camera_on_the_own_half_is_drawn_tall_enough(UnitType type, float minimumPixels)
    {
        using var runtime = Battle();
        var host = runtime.FindObjectOfType<GameSimulation>()!;
        var template = host.SimulationConfig.units.GetUnitInfo(type)!.unitTemplate.ByTeam(1)!;
        var camera = Camera.Main!;
        // Where the camera looks straight at the globe's surface, a little below the equator.
        var toCamera = Vector3.Normalize(camera.Transform.Position);
        // Caps the height at -0.35 and normalizes again, so the point stays on the surface: a
        // direction with Y 0.2 is brought down to -0.35 first, one with Y -0.5 is kept.
        var at = Vector3.Normalize(toCamera with { Y = MathF.Min(toCamera.Y, -0.35f) }) * BattleScene.GLOBE_RADIUS;
        var unit = Objects.Instantiate(template, null);
        unit.Transform.SetPositionAndRotation(at + Vector3.Normalize(at) * 0.15f, GlobeMath.SurfaceRotation(at, Vector3.Zero));
        // The renderer search below leaves out inactive objects, so an inactive copy would measure
        // nothing.
        unit.SetActive(true);

        float low = float.MaxValue, high = float.MinValue;
        foreach (var renderer in unit.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            // Health bars are left out, as they would add to the height without making the unit
            // itself any larger.
            if (renderer.SceneObject.Name.Contains("Health", StringComparison.Ordinal) || renderer.Mesh == null) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            foreach (var p in renderer.Mesh.Positions)
            {
                float y = camera.WorldToScreenPoint(Vector3.Transform(p, world)).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        Assert.True(high - low >= minimumPixels, $"{type} is {high - low:0.0} px tall");
    }

    [Fact]
    public void No_cloud_in_front_of_the_globe_is_drawn()
    {
        using var runtime = Battle();
        var camera = Camera.Main!;
        var eye = camera.Transform.Position;
        var drift = runtime.FindObjectOfType<CloudDrift>()!;
        int checkedClouds = 0;
        // Forty samples, thirty frames apart. The first is taken at the drift's own speed and the
        // later ones at 60, which brings more clouds past the globe.
        for (int step = 0; step < 40; step++)
        {
            runtime.RunFrames(30);
            foreach (var cloud in drift.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var toCloud = cloud.Transform.Position - eye;
                // As far away as the globe's centre or farther: not in front.
                if (toCloud.Length() >= eye.Length()) continue;
                float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(toCloud), -Vector3.Normalize(eye)));
                // The globe fills a cone around the line to its centre, with a half-angle of
                // asin(radius / distance): a radius of 5 seen from 10 gives 30 degrees. A cloud
                // outside that cone covers nothing.
                if (angle >= MathF.Asin(drift.CoveredRadius / eye.Length())) continue;
                checkedClouds++;
                Assert.True(!cloud.Enabled || cloud.Material.Color.A < 0.01f, $"{cloud.SceneObject.Name} covers the globe");
            }
            // Turn the globe camera a little, as a drag would.
            drift.Speed = 60f;
        }
        // Without this count the test would pass even if no cloud had been looked at.
        Assert.True(checkedClouds > 0, "no cloud passed in front of the globe");
    }
}
