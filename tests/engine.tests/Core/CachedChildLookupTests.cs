/*
 * Compares the cached search for components in children with the uncached one, which serves as the
 * reference. Each case builds a new small tree, fills the caches, applies one named change and
 * compares both results, then does so again after a frame. A second test checks the opposite:
 * without a hierarchy change the cached list must be reused.
 */
namespace Spherefront.Engine.Tests;

/// <summary>The kept children look-up must answer exactly like a fresh walk after every kind of hierarchy change.</summary>
public class CachedChildLookupTests
{
    sealed class Part : Component { }

    /// <summary>
    /// Builds root with children arm and leg, hand below arm, and a separate object outside the
    /// tree. Each carries one Part, so a search from root finds four.
    /// </summary>
    sealed class Rig
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the runtime exists before the
        /// first object is made.
        /// </summary>
        public readonly EngineRuntime Runtime = TestRuntime.Create();
        public readonly SceneObject Root;
        public readonly SceneObject Arm;
        public readonly SceneObject Hand;
        public readonly SceneObject Leg;
        public readonly SceneObject Elsewhere;

        public Rig()
        {
            Root = new SceneObject("root");
            Root.AddComponent<Part>();
            Arm = new SceneObject("arm", Root.Transform);
            Arm.AddComponent<Part>();
            Hand = new SceneObject("hand", Arm.Transform);
            Hand.AddComponent<Part>();
            Leg = new SceneObject("leg", Root.Transform);
            Leg.AddComponent<Part>();
            Elsewhere = new SceneObject("elsewhere");
            Elsewhere.AddComponent<Part>();
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "add to grandchild", "remove from child", "deactivate child", "reactivate child", "deactivate root's parent",
        "reparent away", "reparent in", "reorder children", "destroy child scheduled", "destroy child now",
        "destroy component scheduled", "copy under root",
    };

    static void Apply(Rig rig, string change)
    {
        switch (change)
        {
            case "add to grandchild": rig.Hand.AddComponent<Part>(); break;
            case "remove from child": rig.Arm.RemoveComponent(rig.Arm.GetComponent<Part>()!); break;
            case "deactivate child": rig.Arm.SetActive(false); break;
            // The search in the middle caches a list without the arm's branch, so switching the
            // arm back on has to discard it.
            case "reactivate child": rig.Arm.SetActive(false); rig.Root.GetComponentsInChildrenCached<Part>(); rig.Arm.SetActive(true); break;
            // Root is moved and its list cached while everything is active; the change then comes
            // from above root, not from below it.
            case "deactivate root's parent": rig.Root.Transform.SetParent(rig.Elsewhere.Transform); rig.Root.GetComponentsInChildrenCached<Part>(); rig.Elsewhere.SetActive(false); break;
            case "reparent away": rig.Hand.Transform.SetParent(rig.Elsewhere.Transform); break;
            case "reparent in": rig.Elsewhere.Transform.SetParent(rig.Hand.Transform); break;
            // The same parts remain and just their order changes, which the sequence comparison
            // notices.
            case "reorder children": rig.Leg.Transform.SetAsFirstSibling(); break;
            case "destroy child scheduled": Objects.Destroy(rig.Arm); break;
            case "destroy child now": Objects.DestroyImmediate(rig.Hand); break;
            case "destroy component scheduled": Objects.Destroy(rig.Leg.GetComponent<Part>()!); break;
            case "copy under root": Objects.Instantiate(rig.Elsewhere, rig.Hand.Transform); break;
            // A name listed in Changes but not handled here fails the test instead of passing
            // without any change.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_list_follows_every_change_below_and_above(string change)
    {
        var rig = new Rig();
        // Also fills root's cache before the change; without this call there would be no old list
        // that could go stale.
        Assert.Equal(rig.Root.GetComponentsInChildren<Part>(), rig.Root.GetComponentsInChildrenCached<Part>().ToArray());
        // The arm's own kept list is asked for too: a change must reach the caches of every ancestor, not just the root's.
        rig.Arm.GetComponentsInChildrenCached<Part>();

        Apply(rig, change);

        var fresh = rig.Root.GetComponentsInChildren<Part>();
        Assert.Equal(fresh, rig.Root.GetComponentsInChildrenCached<Part>().ToArray());
        Assert.Equal(rig.Arm.GetComponentsInChildren<Part>(), rig.Arm.GetComponentsInChildrenCached<Part>().ToArray());
        // Scheduled destruction is carried out during the frame, so the caches must be right both
        // after the request and after the removal.
        rig.Runtime.RunFrame();
        Assert.Equal(rig.Root.GetComponentsInChildren<Part>(), rig.Root.GetComponentsInChildrenCached<Part>().ToArray());
    }

    [Fact]
    public void Unchanged_hierarchies_keep_the_same_list_and_types_are_kept_apart()
    {
        var rig = new Rig();
        var first = rig.Root.GetComponentsInChildrenCached<Part>();
        var transforms = rig.Root.GetComponentsInChildrenCached<Transform>();
        rig.Hand.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var again = rig.Root.GetComponentsInChildrenCached<Part>();

        Assert.Equal(4, first.Length);
        Assert.Equal(4, transforms.Length);
        // Equal contents would not be enough, since a rebuilt list would have them too; the
        // comparison is by identity.
        Assert.True(first == again, "moving a transform is not a hierarchy change: the same list comes back");
    }
}
