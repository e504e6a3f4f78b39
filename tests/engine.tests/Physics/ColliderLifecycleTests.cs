/*
 * Checks how colliders enter, leave and follow the physics world when they are driven through
 * scene objects. Each test builds its own runtime, puts colliders on scene objects, then reads the
 * outcome from rays or from the world's shape count. Joining, disabling, enabling and destroying
 * are checked at once, whereas a new position or layer on an existing collider is checked only
 * after a frame has run.
 */
using System.Numerics;
using Spherefront.Engine.Physics;
using PhysicsApi = Spherefront.Engine.Physics.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class ColliderLifecycleTests
{
    /// <summary>
    /// The ray starts 10 above the point and is 20 long, so it spans from 10 above to 10 below it,
    /// on all layers.
    /// </summary>
    static bool HitsFromAbove(Vector3 at, out RaycastHit hit) =>
        PhysicsApi.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 20f, PhysicsApi.ALL_LAYERS);

    [Fact]
    public void Templates_never_join_and_their_copies_do()
    {
        using var rt = PhysicsRig.Runtime();
        var template = SceneObject.CreateTemplate("unit");
        var collider = template.AddComponent<SphereCollider>();
        template.AddComponent<Rigidbody>();
        var world = PhysicsScene.Of(rt)!.World;

        rt.RunFrame();
        Assert.False(collider.IsInWorld);
        Assert.Equal(0, world.ShapeCount);

        // No frame runs between the copy and the checks, so the copy has to join the world and
        // find its own rigid body during Instantiate itself.
        var copy = Objects.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        var copyCollider = copy.GetComponent<SphereCollider>()!;
        Assert.True(copyCollider.IsInWorld);
        Assert.Same(copy.GetComponent<Rigidbody>(), copyCollider.AttachedRigidbody);
        Assert.Equal(1, world.ShapeCount);
        Assert.False(collider.IsInWorld);
        Assert.True(HitsFromAbove(new Vector3(4, 0, 0), out var hit));
        Assert.Same(copyCollider, hit.Collider);
    }

    [Fact]
    public void A_disabled_collider_is_not_hit_and_comes_back_when_enabled()
    {
        using var rt = PhysicsRig.Runtime();
        var obstacle = new SceneObject("rock");
        var collider = obstacle.AddComponent<BoxCollider>();

        collider.Enabled = false;
        Assert.False(HitsFromAbove(Vector3.Zero, out _));
        collider.Enabled = true;
        Assert.True(HitsFromAbove(Vector3.Zero, out var hit));
        // With no size set the box has side 1, so its top lies 0.5 above the origin.
        Assert.Equal(0.5f, hit.Point.Y, 3);

        Objects.DestroyImmediate(obstacle);
        Assert.False(HitsFromAbove(Vector3.Zero, out _));
        Assert.Equal(0, PhysicsScene.Of(rt)!.World.ShapeCount);
    }

    [Fact]
    public void Static_colliders_follow_their_transform_scale_and_centre()
    {
        using var rt = PhysicsRig.Runtime();
        var building = new SceneObject("building");
        building.Transform.LocalScale = new Vector3(2, 2, 2);
        var collider = building.AddComponent<SphereCollider>();
        collider.Center = new Vector3(0, 1, 0);

        // Centre at y = 2 once scaled, radius 1.
        Assert.True(HitsFromAbove(Vector3.Zero, out var hit));
        // The scale acts on both the offset and the radius: centre 1 * 2 = 2, radius 0.5 * 2 = 1,
        // top at 3.
        Assert.Equal(3f, hit.Point.Y, 3);
        Assert.Null(collider.AttachedRigidbody);

        building.Transform.Position = new Vector3(10, 0, 0);
        rt.RunFrame();
        Assert.False(HitsFromAbove(Vector3.Zero, out _));
        Assert.True(HitsFromAbove(new Vector3(10, 0, 0), out hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void Layers_come_from_the_object_and_follow_it()
    {
        using var rt = PhysicsRig.Runtime();
        int obstacleLayer = TestLayers.Solid;
        int buildingLayer = TestLayers.Wall;
        var obj = new SceneObject("rock") { Layer = obstacleLayer };
        obj.AddComponent<BoxCollider>();
        var origin = new Vector3(0, 10, 0);

        Assert.True(PhysicsApi.Raycast(origin, -Vector3.UnitY, 20f, (1 << TestLayers.Solid), out _));
        Assert.False(PhysicsApi.Raycast(origin, -Vector3.UnitY, 20f, (1 << TestLayers.Wall), out _));

        // The collider already exists here, so the new layer has to reach its shape: after one
        // frame the two masks must swap their answers.
        obj.Layer = buildingLayer;
        rt.RunFrame();
        Assert.True(PhysicsApi.Raycast(origin, -Vector3.UnitY, 20f, (1 << TestLayers.Wall), out _));
        Assert.False(PhysicsApi.Raycast(origin, -Vector3.UnitY, 20f, (1 << TestLayers.Solid), out _));
    }

    [Fact]
    public void Ray_against_one_collider_reports_the_surface_toward_the_caster()
    {
        using var rt = PhysicsRig.Runtime();
        var box = new SceneObject("factory");
        box.Transform.Position = new Vector3(5, 0, 0);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2, 2, 2);
        var inFront = new SceneObject("wall");
        inFront.Transform.Position = new Vector3(2, 0, 0);
        inFront.AddComponent<BoxCollider>();

        // The direction has length 3, but distance counts in world units: the near face is at 5 -
        // 1 = 4. The wall, from x = 1.5 to 2.5, does not block the ray because only this collider
        // is tested.
        Assert.True(collider.Raycast(new Ray(Vector3.Zero, new Vector3(3, 0, 0)), out var hit, 15f));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // A limit of 3.5 ends short of the face at 4, and the next ray starts at the box's centre,
        // from where the box is not reported.
        Assert.False(collider.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, 3.5f));
        Assert.False(collider.Raycast(new Ray(new Vector3(5, 0, 0), Vector3.UnitX), out _, 15f));

        collider.Enabled = false;
        Assert.False(collider.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, 15f));
    }
}
