/*
 * Exercises Objects.Instantiate on a small "Tank" template and checks what a copy shares with its
 * source and what it gets for itself. MakeTemplate builds the hierarchy and a Links component
 * whose fields cover the kinds of reference and value that copying must handle. Spawner starts a
 * second copy from inside the first one, to show that nested copying keeps the two sets of
 * references apart. The remaining tests cover waking, parenting with local or world pose, copying
 * through a component, and active or enabled state.
 */
using System.Numerics;

namespace Spherefront.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Each field is one case for the copier: an object, a transform, the component itself,
    /// something outside the hierarchy, a list and an array of references, and plain values. A new
    /// case needs a field here, a value in MakeTemplate and an assertion in the first test.
    /// </summary>
    sealed class Links : ViewComponent
    {
        public SceneObject? Target;
        public Transform? Muzzle;
        public Links? Self;
        public Component? Outside;
        public List<Transform> Waypoints = new();
        public Transform?[] Slots = [];
        public List<int> Numbers = new();
        public int Health = 5;
        public string Label = "";
        public int AwakeCount;
        /// <summary>
        /// Set to 99 on the template and expected to be 0 on the copy, so the test can tell a
        /// skipped field from a copied one.
        /// </summary>
        [DoNotCopy] public int Cache;

        protected override void Awake() => AwakeCount++;
    }

    /// <summary>
    /// Barrel sits at (0,1,0) and Muzzle at (0,0,2) beneath it, so with no rotation or scale the
    /// muzzle's world position is (0,1,2), which the copy test checks. The outside object belongs
    /// to no part of the template.
    /// </summary>
    static (SceneObject template, Links links, Transform barrel, Transform muzzle, SceneObject outside) MakeTemplate()
    {
        var outside = new SceneObject("world");
        var template = SceneObject.CreateTemplate("Tank");
        var barrel = new SceneObject("Barrel", template.Transform).Transform;
        barrel.LocalPosition = new Vector3(0, 1, 0);
        var muzzle = new SceneObject("Muzzle", barrel).Transform;
        muzzle.LocalPosition = new Vector3(0, 0, 2);
        var links = template.AddComponent<Links>();
        links.Target = barrel.SceneObject;
        links.Muzzle = muzzle;
        links.Self = links;
        links.Outside = outside.Transform;
        // Mixes two internal transforms with an external one, so the copier has to decide element
        // by element whether to remap.
        links.Waypoints = [barrel, muzzle, outside.Transform];
        // The null slot must come through as null, with the array keeping its length.
        links.Slots = [muzzle, null];
        links.Numbers = [1, 2];
        links.Health = 42;
        links.Label = "tank";
        links.Cache = 99;
        return (template, links, barrel, muzzle, outside);
    }

    [Fact]
    public void A_copy_gets_its_own_hierarchy_with_internal_references_remapped()
    {
        var rt = TestRuntime.Create();
        var (template, links, barrel, muzzle, outside) = MakeTemplate();

        var copy = Objects.Instantiate(template);
        var c = copy.GetComponent<Links>()!;
        var copyBarrel = copy.Transform.Find("Barrel")!;
        var copyMuzzle = copy.Transform.Find("Barrel/Muzzle")!;

        Assert.NotSame(links, c);
        Assert.NotSame(barrel, copyBarrel);
        Assert.Same(copyBarrel.SceneObject, c.Target);
        Assert.Same(copyMuzzle, c.Muzzle);
        Assert.Same(c, c.Self);
        // Outside is not part of the copied hierarchy, so there is no counterpart to remap to and
        // the original reference is kept.
        Assert.Same(outside.Transform, c.Outside);
        Assert.Equal([copyBarrel, copyMuzzle, outside.Transform], c.Waypoints);
        Assert.NotSame(links.Waypoints, c.Waypoints);
        Assert.Equal([copyMuzzle, null], c.Slots);
        Assert.Equal(42, c.Health);
        Assert.Equal("tank", c.Label);
        Assert.Equal(0, c.Cache);

        // The copy's containers are its own: changing them leaves the template alone.
        c.Numbers.Add(3);
        Assert.Equal([1, 2], links.Numbers);
        Assert.Equal(new Vector3(0, 1, 2), copyMuzzle.Position);
        Assert.Same(rt.Scenes.ActiveScene, copy.Scene);
    }

    sealed class Spawner : ViewComponent
    {
        public SceneObject? Template;
        public SceneObject? Made;
        public Transform? Own;

        // Before the copy's own bookkeeping is finished: the copy in the middle of it must not disturb it.
        protected override void OnCopied(Component source)
        {
            // Runs on the copy after its fields are filled in, since Template is already set here.
            // The nested Instantiate therefore starts while the outer copy is still in progress.
            if (Template != null) Made = Objects.Instantiate(Template);
        }
    }

    [Fact]
    public void A_copy_that_copies_another_while_being_made_keeps_both_sets_of_references_straight_and_copies_after_them_do_too()
    {
        TestRuntime.Create();
        var (tank, _, _, _, _) = MakeTemplate();
        var outer = SceneObject.CreateTemplate("Factory");
        var door = new SceneObject("Door", outer.Transform);
        var spawner = outer.AddComponent<Spawner>();
        spawner.Template = tank;
        spawner.Own = door.Transform;

        // The second round shows that the nested copy of the first left nothing behind that would
        // misdirect later references.
        for (int round = 0; round < 2; round++)
        {
            var factory = Objects.Instantiate(outer);
            var s = factory.GetComponent<Spawner>()!;
            // Own must lead to this factory's door, even though a whole tank was copied in
            // between.
            Assert.Same(factory.Transform.Find("Door"), s.Own);
            var made = s.Made!;
            var links = made.GetComponent<Links>()!;
            Assert.Same(made.Transform.Find("Barrel/Muzzle"), links.Muzzle);
            Assert.Same(links, links.Self);
        }
    }

    [Fact]
    public void The_copy_wakes_in_the_scene_and_the_template_never_does()
    {
        var rt = TestRuntime.Create();
        var (template, links, _, _, _) = MakeTemplate();
        var copy = Objects.Instantiate(template);
        // The template's count is 0, so a value of 1 means that Awake ran once on the copy, before
        // Instantiate returned.
        Assert.Equal(1, copy.GetComponent<Links>()!.AwakeCount);
        // Gives the template a full frame in which it could wake, so the zero below is not merely
        // a matter of timing.
        rt.RunFrame();
        Assert.Equal(0, links.AwakeCount);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void Copies_under_a_parent_keep_local_or_world_pose()
    {
        TestRuntime.Create();
        var template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(0, 10, 0);

        var local = Objects.Instantiate(template, parent);
        // The template's local (1,0,0) is applied under the parent at (0,10,0), giving (1,10,0).
        Assert.Equal(new Vector3(1, 10, 0), local.Transform.Position);
        Assert.Same(parent, local.Transform.Parent);

        var world = Objects.Instantiate(template, parent, worldPositionStays: true);
        // With worldPositionStays the template's own position (1,0,0) is kept in world space, so
        // the parent's height does not show.
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);

        var placed = Objects.Instantiate(template, new Vector3(5, 5, 5), Quaternion.Identity, parent);
        // The explicit position is a world position even though a parent is given; read as local
        // it would end up at (5,15,5).
        Assert.Equal(new Vector3(5, 5, 5), placed.Transform.Position);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        TestRuntime.Create();
        var (_, links, _, _, _) = MakeTemplate();
        var copied = Objects.Instantiate(links);
        Assert.NotSame(links, copied);
        Assert.Same(copied, copied.SceneObject.GetComponent<Links>());
        // Self was remapped as well, so copying through a component follows the same reference
        // rules as copying its object.
        Assert.Same(copied, copied.Self);
    }

    [Fact]
    public void An_inactive_child_stays_inactive_and_a_disabled_component_stays_disabled()
    {
        TestRuntime.Create();
        var template = SceneObject.CreateTemplate("t");
        var child = new SceneObject("child", template.Transform);
        child.SetActive(false);
        var links = template.AddComponent<Links>();
        links.Enabled = false;
        var copy = Objects.Instantiate(template);
        // ActiveSelf is the child's own flag, and Find reaches the child although it is inactive.
        Assert.False(copy.Transform.Find("child")!.SceneObject.ActiveSelf);
        var c = copy.GetComponent<Links>()!;
        Assert.False(c.Enabled);
        Assert.Equal(1, c.AwakeCount); // Awake runs for disabled components of an active object
        Assert.False(c.IsActiveAndEnabled);
    }
}
