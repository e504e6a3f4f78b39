/*
 * Pins down the conventions and arithmetic of Transform: axis directions, how local values combine
 * down a parent chain, reparenting, space conversions, LookAt, Euler angles and sibling order.
 * Positions and rotations are compared through Near and SameRotation, because matrix and
 * quaternion math leaves small rounding errors. Most tests build bare SceneObjects without a
 * runtime; the scene root test creates one because it reads the active scene.
 */
using System.Numerics;

namespace Spherefront.Engine.Tests;

public class TransformTests
{
    const float EPS = 1e-4f;

    /// <summary>
    /// Compares by distance, so the tolerance is absolute and applies to the whole vector rather
    /// than to each component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < EPS, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion q and its negation describe the same rotation, so the absolute dot product is
    /// compared: it is 1 for equal rotations, whichever sign comes back.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - EPS, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Axes_are_left_handed_with_forward_z_up_y_right_x()
    {
        var t = new SceneObject("t").Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(Vector3.UnitX, t.Right);
        // Turning right by 90 degrees about up faces +X.
        t.Rotate(new Vector3(0, 90, 0));
        Near(Vector3.UnitX, t.Forward);
        // The right axis turns along with forward: +X goes to -Z in the same quarter turn.
        Near(-Vector3.UnitZ, t.Right);
    }

    [Fact]
    public void Child_world_values_combine_the_parent_chain()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotations.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).Transform;
        // One unit along the parent's Z, which the parent's turn and scale make into two units
        // along world X: 10 + 2 = 12.
        child.LocalPosition = new Vector3(0, 0, 1);

        // Local +Z of the parent is world +X, scaled by 2.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // A child's own rotation applies inside the parent's frame: pitching down stays pitching down.
        child.LocalRotation = Rotations.FromEuler(90, 0, 0);
        Near(-Vector3.UnitY, child.Forward);
        // The matrix carries the scale while Forward has unit length, hence the factor 2.
        // Subtracting the position leaves only the transformed offset.
        Near(Vector3.Transform(new Vector3(0, 0, 1), child.LocalToWorldMatrix) - child.Position, child.Forward * 2);

        // The cached world matrix follows a change further up.
        parent.LocalPosition = new Vector3(0, 5, 0);
        // The child was read before the parent moved, so a stale cache would still answer with X =
        // 12. The parent's turn and scale are unchanged, giving (0,5,0) + (2,0,0).
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        var parent = new SceneObject("p").Transform;
        // Position, a rotation about two axes and a scale together make sure that keeping the pose
        // needs a true inverse of the parent, not just a subtraction.
        parent.SetPositionAndRotation(new Vector3(1, 2, 3), Rotations.FromEuler(30, 45, 0));
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept").Transform;
        kept.SetPositionAndRotation(new Vector3(-4, 0, 7), Rotations.FromEuler(0, 10, 20));
        var pos = kept.Position;
        var rot = kept.Rotation;
        kept.SetParent(parent, worldPositionStays: true);
        Near(pos, kept.Position);
        SameRotation(rot, kept.Rotation);
        // World scale stays at 1 under a parent scaled by 2, so the local scale has to become 0.5.
        Near(Vector3.One, kept.LossyScale);

        var moved = new SceneObject("moved").Transform;
        moved.LocalPosition = new Vector3(0, 0, 1);
        moved.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), moved.LocalPosition);
        // The local value is untouched, so the world position is now wherever the parent maps
        // (0,0,1).
        Near(parent.TransformPoint(new Vector3(0, 0, 1)), moved.Position);

        // Detaching must undo the parent's turn and scale again, bringing back the position
        // recorded before the first SetParent.
        kept.SetParent(null, worldPositionStays: true);
        Near(pos, kept.Position);
        Assert.Null(kept.Parent);
    }

    [Fact]
    public void World_and_local_conversions_round_trip()
    {
        var root = new SceneObject("r").Transform;
        root.SetPositionAndRotation(new Vector3(3, -1, 2), Rotations.FromEuler(10, 70, -30));
        // Scale differs per axis and the child is rotated inside it, so an inverse that assumes
        // uniform scale would fail the round trips below.
        root.LocalScale = new Vector3(1, 3, 0.5f);
        var t = new SceneObject("t", root).Transform;
        t.LocalPosition = new Vector3(1, 1, 1);
        t.LocalRotation = Rotations.FromEuler(5, 5, 5);

        var p = new Vector3(0.3f, -2, 5);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        Near(p, t.InverseTransformVector(t.TransformVector(p)));

        // Setting a world value has to be converted through the parent to a local one; reading it
        // back checks both directions.
        t.Position = new Vector3(9, 8, 7);
        Near(new Vector3(9, 8, 7), t.Position);
        var q = Rotations.FromEuler(40, 0, 0);
        t.Rotation = q;
        SameRotation(q, t.Rotation);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_upright()
    {
        var t = new SceneObject("cam").Transform;
        t.Position = new Vector3(0, 5, -10);
        t.LookAt(Vector3.Zero);
        // The expected direction is target minus position: (0,0,0) - (0,5,-10) = (0,-5,10),
        // normalized.
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.Forward);
        Assert.True(t.Up.Y > 0);
        // A right axis without a Y part means the view has no roll.
        Assert.Equal(0, t.Right.Y, 4);
        Near(Vector3.UnitX, t.Right);

        // Looking straight down along up still gives a valid rotation.
        t.Position = new Vector3(0, 10, 0);
        // View direction and up vector are parallel here, so their cross product is zero and gives
        // no right axis. Only Forward is checked, as roll is not determined by the input.
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(-Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 300, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        // Rotations are compared rather than angles, because different angles can name the same
        // rotation, such as 350 and -10 degrees.
        SameRotation(q, Rotations.FromEuler(Rotations.ToEuler(q)));
    }

    [Fact]
    public void Reparenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        // A transform counts as its own descendant for this rule; either call would otherwise
        // close a loop in the hierarchy.
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
    }

    [Fact]
    public void Children_keep_their_order_and_Find_walks_paths()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a", root).Transform;
        var b = new SceneObject("b", root).Transform;
        var hand = new SceneObject("hand", new SceneObject("arm", b).Transform).Transform;
        Assert.Equal([a, b], root.Children);
        b.SetAsFirstSibling();
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.SiblingIndex);
        Assert.Same(hand, root.Find("b/arm/hand"));
        // The first part of the path exists and the second does not: a partial match gives null,
        // not the last object found.
        Assert.Null(root.Find("b/leg"));
        // Root climbs from hand to the topmost transform, so the path is again relative to "root"
        // and leaves out its name.
        Assert.Same(hand.SceneObject, hand.Root.Find("b/arm/hand")!.SceneObject);
    }

    [Fact]
    public void Scene_roots_and_the_hierarchy_agree_after_reparenting()
    {
        var rt = TestRuntime.Create();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var scene = rt.Scenes.ActiveScene;
        Assert.Equal([a, b], scene.RootObjects);
        b.Transform.SetParent(a.Transform);
        Assert.Equal([a], scene.RootObjects);
        b.Transform.SetParent(null);
        // Objects without a parent are listed as scene roots, so b leaves the list when parented
        // and rejoins it after a when released.
        Assert.Equal([a, b], scene.RootObjects);
        Assert.Same(scene, b.Scene);
    }
}
