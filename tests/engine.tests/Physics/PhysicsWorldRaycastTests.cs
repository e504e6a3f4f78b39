/*
 * Checks ray queries, both against a whole physics world and against a single shape. The test
 * framework creates a new instance for each case, so the constructor builds a new stack of static
 * shapes and Dispose frees that world afterwards. Most tests send rays along that stack and
 * compare the shape hit, the distance and the surface point; the last two build their own small
 * worlds. The world is never stepped, so shapes can be hit as soon as they are added.
 */
using System.Numerics;
using Spherefront.Engine.Physics;
using PhysicsApi = Spherefront.Engine.Physics.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class PhysicsWorldRaycastTests : IDisposable
{
    readonly PhysicsWorld m_world = new();
    readonly PhysicsShape m_globe;
    readonly PhysicsShape m_obstacle;
    readonly PhysicsShape m_building;
    readonly PhysicsShape m_trigger;

    public PhysicsWorldRaycastTests()
    {
        // Stacked above the globe along +y: globe top at 5, trigger 6.2..6.8, obstacle 7.5..8.5, building 9.5..10.5.
        m_globe = StaticSphere(Vector3.Zero, 5f, Layers.DEFAULT, false);
        m_trigger = StaticSphere(new Vector3(0, 6.5f, 0), 0.3f, TestLayers.Solid, true);
        m_obstacle = StaticSphere(new Vector3(0, 8f, 0), 0.5f, TestLayers.Solid, false);
        var body = m_world.CreateBody(BodyKind.Static, new Vector3(0, 10f, 0), Quaternion.Identity);
        m_building = m_world.AddBox(body, Vector3.One, Vector3.Zero, Quaternion.Identity, TestLayers.Wall);
    }

    public void Dispose() => m_world.Dispose();

    PhysicsShape StaticSphere(Vector3 at, float radius, int layer, bool trigger)
    {
        var body = m_world.CreateBody(BodyKind.Static, at, Quaternion.Identity);
        return m_world.AddSphere(body, radius, Vector3.Zero, layer, trigger);
    }

    /// <summary>
    /// The case data is static and exists before any world does, so it names shapes by string and
    /// this maps them to the instance's own shapes.
    /// </summary>
    PhysicsShape? Named(string name) => name switch
    {
        "globe" => m_globe,
        "obstacle" => m_obstacle,
        "building" => m_building,
        "trigger" => m_trigger,
        _ => null,
    };

    /// <summary>
    /// Distances follow from the tops in the stack: 20 - 10.5 = 9.5 for the building, 20 - 8.5 =
    /// 11.5 for the obstacle, 20 - 5 = 15 for the globe. The last case stops at 9, half a unit
    /// short of the building.
    /// </summary>
    public static TheoryData<string, float, bool, string, float> DownwardCases => new()
    {
        // mask, max distance, hit triggers, expected shape, expected distance from y = 20
        { "Solid,Wall", 100f, false, "building", 9.5f },
        { "Solid", 100f, false, "obstacle", 11.5f },
        { "Default", 100f, false, "globe", 15f },
        { "Default,Solid", 100f, false, "obstacle", 11.5f },
        { "", 100f, false, "none", 0f },
        { "Wall", 9f, false, "none", 0f },
    };

    [Theory]
    [MemberData(nameof(DownwardCases))]
    public void Ray_hits_the_nearest_shape_on_a_masked_layer(string layers, float maxDistance, bool triggers, string expected, float distance)
    {
        // Called before GetMask, which looks layers up by name.
        TestLayers.Register();
        int mask = layers.Length == 0 ? 0 : Layers.GetMask(layers.Split(','));
        // The direction has length 3 on purpose: distances must still come back in world units,
        // not in multiples of the direction.
        bool hit = m_world.Raycast(new Vector3(0, 20, 0), new Vector3(0, -3, 0), maxDistance, mask, triggers, out var result);

        Assert.Equal(expected != "none", hit);
        // On a miss the result holds nothing to compare.
        if (!hit) return;
        Assert.Same(Named(expected), result.Shape);
        Assert.Equal(distance, result.Distance, 3);
        Assert.Equal(20f - distance, result.Point.Y, 3);
        Assert.Equal(1f, result.Normal.Y, 3);
    }

    /// <summary>
    /// The ray starts inside the globe, which is therefore not reported. Going up, it meets the
    /// trigger's underside at 6.5 - 0.3 = 6.2 if triggers count, otherwise the obstacle's at 8 -
    /// 0.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(false, "obstacle", 7.5f)]
    [InlineData(true, "trigger", 6.2f)]
    public void Ray_from_the_globe_centre_skips_the_globe_and_sees_triggers_only_when_asked(bool triggers, string expected, float distance)
    {
        bool hit = m_world.Raycast(Vector3.Zero, Vector3.UnitY, 100f, PhysicsApi.ALL_LAYERS, triggers, out var result);

        Assert.True(hit);
        Assert.Same(Named(expected), result.Shape);
        Assert.Equal(distance, result.Distance, 3);
    }

    [Fact]
    public void Ray_starting_inside_the_globe_does_not_hit_it_at_zero()
    {
        // The mask leaves only the globe to hit. The ray leaves it at y = -5, well within range,
        // but neither the start nor that exit counts as a hit.
        bool hit = m_world.Raycast(new Vector3(0, -2, 0), -Vector3.UnitY, 100f, Layers.GetMask("Default"), false, out _);

        Assert.False(hit);
    }

    [Fact]
    public void Ray_with_zero_direction_hits_nothing()
    {
        // A zero vector has no direction to normalise, so the query has to answer false rather
        // than return an invalid distance.
        Assert.False(m_world.Raycast(new Vector3(0, 20, 0), Vector3.Zero, 100f, PhysicsApi.ALL_LAYERS, false, out _));
    }

    [Fact]
    public void Ray_against_one_rotated_box_ignores_shapes_in_front_of_it()
    {
        using var world = new PhysicsWorld();
        var blockerBody = world.CreateBody(BodyKind.Static, new Vector3(2, 0, 0), Quaternion.Identity);
        var blocker = world.AddSphere(blockerBody, 0.5f, Vector3.Zero);
        var boxBody = world.CreateBody(BodyKind.Static, new Vector3(5, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var box = world.AddBox(boxBody, new Vector3(2, 2, 2), Vector3.Zero, Quaternion.Identity);

        // Against the whole world the sphere at x = 2 is hit first, which shows that it does stand
        // in the way.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 20f, PhysicsApi.ALL_LAYERS, false, out var first));
        Assert.Same(blocker, first.Shape);

        // Turned 45 degrees, the box shows its edge: sqrt(2) in front of its centre.
        Assert.True(box.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out var hit));
        Assert.Same(box, hit.Shape);
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);
        // The edge is about 3.586 away, so a limit of 3 falls short. The other two rays point away
        // from the box and start at its centre, and both must miss.
        Assert.False(box.Raycast(Vector3.Zero, Vector3.UnitX, 3f, out _));
        Assert.False(box.Raycast(Vector3.Zero, -Vector3.UnitX, 20f, out _));
        Assert.False(box.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, 20f, out _));
    }

    [Fact]
    public void Ray_against_an_offset_sphere_uses_its_centre_offset()
    {
        using var world = new PhysicsWorld();
        var body = world.CreateBody(BodyKind.Static, new Vector3(10, 0, 0), Quaternion.Identity);
        var sphere = world.AddSphere(body, 0.5f, new Vector3(0, 1, 0));

        Assert.True(sphere.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, 20f, out var hit));
        // The offset puts the centre at y = 1, so the top is at 1 + 0.5 = 1.5.
        Assert.Equal(1.5f, hit.Point.Y, 3);
        // Shifted by 0.6 along z, the ray passes outside the radius of 0.5.
        Assert.False(sphere.Raycast(new Vector3(10, 10, 0) + new Vector3(0, 0, 0.6f), -Vector3.UnitY, 20f, out _));
    }
}
