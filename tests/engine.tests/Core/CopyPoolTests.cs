/*
 * Checks that CopyPool hands out copies of a template that cannot be told from new ones, even when
 * the object was used and destroyed before. Take finds or creates the pool as a component on the
 * container; Objects.Destroy on a taken copy sends it back there once a frame has run.
 * MakeTemplate builds a small tree with many kinds of state, Spoil changes that state, and
 * ObjectDescription compares a reused copy with one from Instantiate. The remaining tests cover
 * callbacks, parts moved elsewhere, leftover timers and tweens, and copies that cannot be reused.
 */
using System.Numerics;
using Spherefront.Engine.Motion;

namespace Spherefront.Engine.Tests;

public class CopyPoolTests
{
    /// <summary>
    /// Has a field for each kind of state that a reset must handle: references, lists, arrays,
    /// plain values and members marked DoNotCopy. The callbacks log the label, which also shows
    /// whether the fields were already set when a callback ran.
    /// </summary>
    sealed class Soldier : ViewComponent
    {
        /// <summary>
        /// Static, so it collects entries from the Soldiers of other tests too. Clear it right
        /// before the step whose callbacks are to be compared.
        /// </summary>
        public static readonly List<string> Calls = new();
        public Transform? Muzzle;
        public SceneObject? Target;
        public List<Transform> Waypoints = new();
        public List<Vector3> Path = new();
        public Transform?[] Slots = [];
        public float[] Weights = [];
        public int Health = 5;
        public Vector3 Aim;
        public string Label = "";
        [DoNotCopy] public int Cache;
        [DoNotCopy] public readonly List<int> Seen = new();
        [DoNotCopy] public readonly Dictionary<int, string> Names = new();
        [DoNotCopy] public Transform? LastHit;

        protected override void Awake() => Calls.Add($"{Label}:Awake");
        protected override void OnEnable() => Calls.Add($"{Label}:OnEnable");
        protected override void Start() => Calls.Add($"{Label}:Start");
        protected override void OnDisable() => Calls.Add($"{Label}:OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Label}:OnDestroy");
    }

    sealed class Extra : ViewComponent { }

    /// <summary>
    /// Builds a root with a child "Visuals" that holds "Muzzle", and an inactive child "Bar". There
    /// is one enabled Soldier on the root and a disabled one on "Visuals". Spoil and the tests look
    /// parts up by these names.
    /// </summary>
    static SceneObject MakeTemplate(Transform outside)
    {
        var template = SceneObject.CreateTemplate("Unit");
        template.Layer = 3;
        var visuals = new SceneObject("Visuals", template.Transform);
        visuals.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var muzzle = new SceneObject("Muzzle", visuals.Transform).Transform;
        muzzle.LocalPosition = new Vector3(0, 0, 1);
        var bar = new SceneObject("Bar", template.Transform);
        bar.SetActive(false);
        var soldier = template.AddComponent<Soldier>();
        soldier.Label = "root";
        soldier.Muzzle = muzzle;
        soldier.Target = visuals;
        // One entry points into the template's own tree and the other outside it, so the
        // comparison covers both kinds of reference.
        soldier.Waypoints = [muzzle, outside];
        soldier.Path = [Vector3.One];
        soldier.Slots = [muzzle, null];
        soldier.Weights = [0.5f, 2f];
        soldier.Health = 42;
        var disabled = visuals.AddComponent<Soldier>();
        disabled.Label = "visuals";
        disabled.Enabled = false;
        return template;
    }

    /// <summary>
    /// Changes collections and arrays in place, not just by assigning fields, so a reset that
    /// restored references alone would be noticed. It also adds a component and a child and
    /// reorders the children. Nothing that came from the template is removed, because a copy that
    /// lost its own parts is not pooled.
    /// </summary>
    static void Spoil(SceneObject unit, Transform outside)
    {
        var soldier = unit.GetComponent<Soldier>()!;
        soldier.Health = 1;
        soldier.Aim = Vector3.UnitX;
        soldier.Waypoints.Add(outside);
        soldier.Path.Add(Vector3.UnitY);
        soldier.Slots[1] = soldier.Muzzle;
        soldier.Weights[0] = 9f;
        soldier.Cache = 7;
        soldier.Seen.Add(3);
        soldier.Names[1] = "x";
        soldier.LastHit = outside;
        soldier.Target = null;
        unit.Name = "renamed";
        unit.Layer = 9;
        unit.Transform.Find("Bar")!.SceneObject.SetActive(true);
        unit.Transform.Find("Visuals")!.LocalScale = new Vector3(2, 2, 2);
        unit.Transform.Find("Visuals")!.GetComponent<Soldier>()!.Enabled = true;
        unit.AddComponent<Extra>();
        new SceneObject("Added", unit.Transform);
        unit.Transform.Find("Bar")!.SetAsFirstSibling();
    }

    [Fact]
    public void A_destroyed_copy_comes_back_from_the_pool_exactly_as_a_fresh_copy()
    {
        using var rt = TestRuntime.Create();
        var outside = new SceneObject("Outside").Transform;
        var container = new SceneObject("Units").Transform;
        var template = MakeTemplate(outside);
        var pose = (new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));

        var first = CopyPool.Take(template, container, pose.Item1, pose.Item2);
        // Lets the copy live through some frames before it is spoiled, so it is a used object that
        // comes back.
        rt.RunFrames(2);
        Spoil(first, outside);
        Objects.Destroy(first);
        rt.RunFrames(1);
        // A copy waiting in the pool reports itself as destroyed to code that still holds it.
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, container.GetComponent<CopyPool>()!.IdleCount(template));

        var again = CopyPool.Take(template, container, pose.Item1, pose.Item2);
        // The new copy gets the same pose and parent, so any difference in the descriptions comes
        // from the reuse. Note that the argument order differs from Take.
        var fresh = Objects.Instantiate(template, pose.Item1, pose.Item2, container);
        Assert.Same(first, again);
        Assert.Equal(0, container.GetComponent<CopyPool>()!.IdleCount(template));
        Assert.Equal(ObjectDescription.Of(fresh), ObjectDescription.Of(again));
        Assert.Same(container, again.Transform.Parent);
        Assert.Equal(pose.Item1, again.Transform.Position);
        rt.RunFrames(1);
        // Compared again after a frame, because something left from the earlier life might only
        // show once the copy has been updated.
        Assert.Equal(ObjectDescription.Of(fresh), ObjectDescription.Of(again));
    }

    [Fact]
    public void A_pooled_copy_goes_through_the_callbacks_of_a_destroy_and_of_a_new_copy()
    {
        using var rt = TestRuntime.Create();
        var container = new SceneObject("Units").Transform;
        var template = MakeTemplate(new SceneObject("Outside").Transform);
        var unit = CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        rt.RunFrames(1);
        Soldier.Calls.Clear();

        Objects.Destroy(unit);
        rt.RunFrames(1);
        // The Soldier on "Visuals" was disabled, so it gets no OnDisable. The child's OnDestroy
        // comes before the root's.
        Assert.Equal(["root:OnDisable", "visuals:OnDestroy", "root:OnDestroy"], Soldier.Calls);

        Soldier.Calls.Clear();
        CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        rt.RunFrames(1);
        // The disabled one still wakes, as on a fresh copy; only the enabled one starts.
        Assert.Equal(["root:Awake", "root:OnEnable", "visuals:Awake", "root:Start"], Soldier.Calls);
    }

    /// <summary>
    /// Reuse needs the whole tree back. While "Visuals" lives on under another parent the idle
    /// count stays 0; it becomes 1 when that part is destroyed as well, and the next Take finds it
    /// under its own root again.
    /// </summary>
    [Fact]
    public void A_part_handed_elsewhere_keeps_its_copy_out_of_the_pool_until_it_is_destroyed_too()
    {
        using var rt = TestRuntime.Create();
        var container = new SceneObject("Units").Transform;
        var effects = new SceneObject("Effects").Transform;
        var template = MakeTemplate(new SceneObject("Outside").Transform);
        var unit = CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        var visuals = unit.Transform.Find("Visuals")!;
        rt.RunFrames(1);
        var pool = container.GetComponent<CopyPool>()!;

        visuals.SetParent(effects, worldPositionStays: true);
        Objects.Destroy(unit);
        rt.RunFrames(1);
        Assert.Equal(0, pool.IdleCount(template));
        Assert.False(visuals.SceneObject.IsDestroyed);
        Assert.True(visuals.SceneObject.ActiveInHierarchy);

        Objects.Destroy(visuals.SceneObject, 0.5f);
        // Enough frames to pass the delay of half a second.
        rt.RunFrames(40);
        Assert.Equal(1, pool.IdleCount(template));
        Assert.Empty(effects.ChildList);
        var again = CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        Assert.Same(unit, again);
        Assert.Same(visuals, again.Transform.Find("Visuals"));
    }

    /// <summary>
    /// The timer on "Bar" is still pending when the copy goes back to the pool and is taken again.
    /// It must lapse, or the new life would lose its bar after half a second.
    /// </summary>
    [Fact]
    public void A_timed_destroy_from_a_copy_s_earlier_life_does_not_reach_its_next_one()
    {
        using var rt = TestRuntime.Create();
        var container = new SceneObject("Units").Transform;
        var template = MakeTemplate(new SceneObject("Outside").Transform);
        var unit = CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        var bar = unit.Transform.Find("Bar")!.SceneObject;
        rt.RunFrames(1);
        Objects.Destroy(bar, 0.5f);
        Objects.Destroy(unit);
        rt.RunFrames(1);

        var again = CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        Assert.Same(unit, again);
        rt.RunFrames(60);
        Assert.False(bar.IsDestroyed);
        Assert.Same(again.Transform, bar.Transform.Parent);
        // A delay set in the present life still works, so only the old timer was dropped.
        Objects.Destroy(bar, 0.5f);
        rt.RunFrames(60);
        Assert.True(bar.IsDestroyed);
    }

    [Fact]
    public void A_tween_on_a_copy_s_earlier_life_stops_instead_of_moving_its_next_one()
    {
        using var rt = TestRuntime.Create();
        var container = new SceneObject("Units").Transform;
        var template = MakeTemplate(new SceneObject("Outside").Transform);
        var unit = CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        var visuals = unit.Transform.Find("Visuals")!;
        rt.RunFrames(1);
        // The move would take a second but is cut short after a few frames. If it went on after
        // the reuse, "Visuals" would drift towards y = 9 and not stay at the template's 0.5.
        visuals.LocalMoveTo(new Vector3(0, 9, 0), 1f);
        rt.RunFrames(2);
        Objects.Destroy(unit);
        rt.RunFrames(1);

        // Back in the same frame's updates, before the tweens advance.
        CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        rt.RunFrames(30);
        Assert.Equal(new Vector3(0, 0.5f, 0), visuals.LocalPosition);
    }

    public static TheoryData<string> CopiesThatAreNotUsedAgain => new() { "lost a component", "lost a child", "pool destroyed" };

    [Theory]
    [MemberData(nameof(CopiesThatAreNotUsedAgain))]
    public void A_copy_that_lost_its_own_parts_or_its_pool_is_destroyed_for_good(string how)
    {
        using var rt = TestRuntime.Create();
        var container = new SceneObject("Units").Transform;
        var template = MakeTemplate(new SceneObject("Outside").Transform);
        var unit = CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        var bar = unit.Transform.Find("Bar")!.SceneObject;
        rt.RunFrames(1);
        var pool = container.GetComponent<CopyPool>()!;
        switch (how)
        {
            // The component that is removed came from the template, unlike the extra one that
            // Spoil adds.
            case "lost a component": Objects.DestroyImmediate(unit.GetComponent<Soldier>()); break;
            case "lost a child":
                // "Bar" is first moved under a holder and then destroyed with it, so it is gone
                // for good and not merely living elsewhere.
                var holder = new SceneObject("Holder");
                bar.Transform.SetParent(holder.Transform);
                Objects.DestroyImmediate(holder);
                break;
            default: Objects.DestroyImmediate(pool); break;
        }

        Objects.Destroy(unit);
        rt.RunFrames(1);
        Assert.True(unit.IsDestroyed);
        // In the "pool destroyed" case this asks the destroyed component itself, through the
        // reference taken earlier, and it must still answer 0.
        Assert.Equal(0, pool.IdleCount(template));
        // Take must also work when the container has lost its pool, and give a complete new copy.
        var next = CopyPool.Take(template, container, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(unit, next);
        Assert.Equal(ObjectDescription.Of(Objects.Instantiate(template, container)), ObjectDescription.Of(next));
    }
}
