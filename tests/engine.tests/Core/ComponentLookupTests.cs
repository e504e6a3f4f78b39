/*
 * Checks how components are found by class or interface on an object, below it, above it and
 * across the scene, and how removal and replacement affect those searches. Searches return active
 * objects unless inactive ones are asked for. The transform is a special case: it cannot be
 * removed, only replaced by a derived one.
 */
namespace Spherefront.Engine.Tests;

public class ComponentLookupTests
{
    interface IMarker { }
    sealed class Marked : ViewComponent, IMarker { }
    sealed class Plain : Component { }

    [Fact]
    public void Components_are_found_by_class_and_interface_on_the_object_children_and_parents()
    {
        var rt = TestRuntime.Create();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var hidden = new SceneObject("hidden", child.Transform);
        // Switched off before it gets its component, so it separates the searches that skip
        // inactive objects from those that include them.
        hidden.SetActive(false);
        var onChild = child.AddComponent<Marked>();
        var onHidden = hidden.AddComponent<Marked>();
        var plain = root.AddComponent<Plain>();

        Assert.Same(plain, root.GetComponent<Plain>());
        Assert.Same(onChild, child.GetComponent<IMarker>());
        Assert.Same(root.Transform, root.GetComponent<Transform>());
        Assert.Null(root.GetComponent<IMarker>());
        // Root has no marker itself, so the search must go down to the child.
        Assert.Same(onChild, root.GetComponentInChildren<IMarker>());
        Assert.Equal([onChild], root.GetComponentsInChildren<Marked>());
        Assert.Equal([onChild, onHidden], root.GetComponentsInChildren<Marked>(includeInactive: true));
        Assert.Same(plain, hidden.GetComponentInParent<Plain>(includeInactive: true));
        Assert.Equal([onChild], rt.FindObjectsOfType<IMarker>());
        Assert.Equal([onChild, onHidden], rt.FindObjectsOfType<IMarker>(includeInactive: true));
        Assert.Same(child, rt.Find("child"));
        // A slash separates the levels of a path that starts at the root object; a bare name also
        // finds an object deeper down.
        Assert.Same(child, rt.Find("root/child"));
        Assert.Null(rt.Find("hidden"));
    }

    [Fact]
    public void RemoveComponent_runs_the_destroy_callbacks_now_and_refuses_the_transform()
    {
        TestRuntime.Create();
        var obj = new SceneObject("o");
        var destroyed = false;
        var c = obj.AddComponent<ActionComponent>();
        // No frame runs between the removal and the check, so the flag can be set only if the
        // callback ran inside RemoveComponent.
        c.OnDestroyed = () => destroyed = true;
        obj.RemoveComponent(c);
        Assert.True(destroyed);
        Assert.Null(obj.GetComponent<ActionComponent>());
        Assert.Throws<InvalidOperationException>(() => obj.RemoveComponent(obj.Transform));
    }

    sealed class WideTransform : Transform { }

    [Fact]
    public void Adding_a_derived_transform_replaces_the_plain_one_in_place()
    {
        var parent = new SceneObject("p");
        var obj = new SceneObject("o", parent.Transform);
        var child = new SceneObject("c", obj.Transform);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        // The links must be renewed on both sides: the parent's child entry and the child's Parent
        // have to point to the new transform, and the local position has to be carried over. A
        // link left out would still lead to the replaced transform.
        var wide = obj.AddComponent<WideTransform>();
        Assert.Same(wide, obj.Transform);
        Assert.Same(parent.Transform, wide.Parent);
        Assert.Same(wide, parent.Transform.GetChild(0));
        Assert.Same(wide, child.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), wide.LocalPosition);
        Assert.Same(wide, obj.GetComponent<Transform>());
    }
}
