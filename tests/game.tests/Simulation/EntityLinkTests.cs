/*
 * Covers the link between scene objects and entities: when an object is removed because its entity
 * is dead or was never set, how look-ups behave, and how contacts turn into entity events. Most
 * removal tests set up a link, change the entity's state and run a frame, since the check happens
 * late in the frame and not at the moment the entity dies. Two small components at the end act
 * from inside Update and LateUpdate, to test the order within one frame.
 */
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public class EntityLinkTests
{
    [Fact]
    public void An_object_whose_link_never_gets_an_entity_goes_at_the_end_of_its_first_frame()
    {
        using var runtime = GameTestRuntime.Create();
        var obj = new SceneObject("orphan");
        // Passing true creates the link when there is none. Its entity stays unset, which counts
        // as dead at the check.
        obj.GetEcsEntityLink(true);
        runtime.RunFrame();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_link_made_during_an_update_is_checked_in_that_same_frame()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var alive = world.NewEntity();
        alive.Get<CTeamId>();
        // Make the per-runtime checker exist before the frame, as a battle scene does.
        new SceneObject("early").GetEcsEntityLink(true)!.entity = alive;
        runtime.RunFrame();

        // The component's Update first runs in the next frame, so the linked object appears in
        // mid-frame and must be gone before that frame ends.
        var maker = new SceneObject("maker").AddComponent<MakeLinkedObjectOnUpdate>();
        runtime.RunFrame();
        Assert.NotNull(maker.Made);
        Assert.True(maker.Made!.IsDestroyed);
    }

    [Fact]
    public void Destroying_the_entity_removes_the_object_in_that_frame_after_its_callbacks()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var entity = world.NewEntity();
        entity.Get<CTeamId>();
        var obj = new SceneObject("unit");
        var link = obj.GetEcsEntityLink(true)!;
        link.entity = entity;
        // Starts as true so that a callback that never ran could not satisfy the later False
        // assertion.
        bool destroyedWhenCalled = true;
        int calls = 0;
        link.AutoDestroyCallback.Add(() => { calls++; destroyedWhenCalled = obj.IsDestroyed; });

        runtime.RunFrame();
        Assert.False(obj.IsDestroyed);
        // Setting the link's entity also writes a CSceneObject onto that entity, so the reference
        // works both ways.
        Assert.Same(obj, entity.Get<CSceneObject>().sceneObject);

        // Only the entity dies here; the object stays until the next frame's check, which first
        // runs the callbacks and then destroys it.
        entity.Destroy();
        runtime.RunFrame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(1, calls);
        Assert.False(destroyedWhenCalled);
        // Auto-destruction is switched off once it has fired, and the callback count of 1 shows
        // that it fired once.
        Assert.False(link.AutoDestroy);
    }

    [Fact]
    public void The_check_comes_after_every_other_late_update()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var entity = world.NewEntity();
        entity.Get<CTeamId>();
        var obj = new SceneObject("unit");
        obj.GetEcsEntityLink(true)!.entity = entity;
        // This frame lets the checker start before the killer component exists, so start order
        // alone would put the checker first.
        runtime.RunFrame();

        // Started after the checker, yet its late update still comes first.
        new SceneObject("killer").AddComponent<DestroyEntityOnLateUpdate>().Target = entity;
        runtime.RunFrame();
        Assert.False(entity.IsAlive());
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Links_with_auto_destruction_off_outlive_their_entity()
    {
        using var runtime = GameTestRuntime.Create();
        var obj = new SceneObject("preview");
        // No entity is ever set, the same state that removes the orphan in its first frame, so the
        // switch alone keeps this object.
        obj.GetEcsEntityLink(true)!.SetAutoDestroy(false);
        runtime.RunFrames(3);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_world_or_a_recycled_index_counts_as_dead()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var first = world.NewEntity();
        first.Get<CTeamId>();
        var recycledObject = new SceneObject("recycled");
        recycledObject.GetEcsEntityLink(true)!.entity = first;
        // Destroying the first entity frees its slot and the next NewEntity takes it. The link
        // still holds the old handle, so the check must tell the two apart by more than the index.
        first.Destroy();
        var second = world.NewEntity();
        second.Get<CTeamId>();
        // Confirms that the slot really was reused; without that the recycled case would not be
        // tested.
        Assert.Equal(first.Index, second.Index);

        var otherWorld = new EcsWorld();
        var lost = otherWorld.NewEntity();
        lost.Get<CTeamId>();
        var worldObject = new SceneObject("world gone");
        worldObject.GetEcsEntityLink(true)!.entity = lost;
        // The entity itself is never destroyed, only its world, and the link must still count it
        // as dead.
        otherWorld.Destroy();

        runtime.RunFrame();
        Assert.True(recycledObject.IsDestroyed);
        Assert.True(worldObject.IsDestroyed);
    }

    [Fact]
    public void Writing_a_dead_handle_stores_it_without_a_scene_object_component()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var entity = world.NewEntity();
        entity.Get<CTeamId>();
        entity.Destroy();
        var link = new SceneObject("x").GetEcsEntityLink(true)!;
        link.entity = entity;
        Assert.Equal(entity, link.entity);
        // A new entity reuses the freed slot, so a component written through the dead handle would
        // show up here.
        var next = world.NewEntity();
        Assert.False(next.Has<CSceneObject>());
    }

    [Fact]
    public void Look_ups_search_the_object_itself_only()
    {
        using var runtime = GameTestRuntime.Create();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var world = new EcsWorld();
        var entity = world.NewEntity();
        entity.Get<CTeamId>();
        parent.GetEcsEntityLink(true)!.entity = entity;

        // With false no link is created, and the parent's link is not inherited by the child.
        Assert.Null(child.GetEcsEntityLink(false));
        Assert.False(child.HasEcsEntityLink());
        Assert.False(child.TryGetEcsEntity(out var none));
        Assert.True(none.IsNull());

        Assert.True(parent.Transform.TryGetEcsEntity(out var found));
        Assert.Equal(entity, found);
        Assert.True(parent.Transform.HasEcsEntityLink());

        // No frame runs after this, so the link still exists; the look-up fails because the entity
        // is dead, and it hands back a null entity instead of the stale handle.
        entity.Destroy();
        Assert.False(parent.TryGetEcsEntity(out var dead));
        Assert.True(dead.IsNull());
    }

    [Fact]
    public void Contacts_become_events_on_the_linked_entity()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var own = world.NewEntity();
        own.Get<CTeamId>();
        var other = world.NewEntity();
        other.Get<CTeamId>();
        var ownObject = new SceneObject("own");
        ownObject.GetEcsEntityLink(true)!.entity = own;
        var sender = ownObject.AddComponent<EcsOnContactEnterSender>();
        var ownCollider = ownObject.AddComponent<Spherefront.Engine.Physics.SphereCollider>();
        var linked = new SceneObject("linked");
        linked.GetEcsEntityLink(true)!.entity = other;
        var linkedCollider = linked.AddComponent<Spherefront.Engine.Physics.SphereCollider>();
        var plain = new SceneObject("plain").AddComponent<Spherefront.Engine.Physics.SphereCollider>();

        // The handler is called directly, so no physics step is needed and the contacts arrive in
        // a known order.
        sender.OnContactEnter(new Spherefront.Engine.Physics.Contact(ownCollider, linkedCollider, default, default, default));
        sender.OnContactEnter(new Spherefront.Engine.Physics.Contact(ownCollider, plain, default, default, default));
        // One event from two contacts: by default a collider without a linked entity is dropped.
        var single = Assert.Single(own.Get<CEventQueue<OnContactEnter>>().events);
        Assert.Equal((other, linkedCollider), (single.otherEntity, single.otherCollider));

        sender.AllowNonEcsCollisions = true;
        sender.OnContactEnter(new Spherefront.Engine.Physics.Contact(ownCollider, plain, default, default, default));
        var events = own.Get<CEventQueue<OnContactEnter>>().events;
        Assert.Equal(2, events.Count);
        // Once allowed, such a contact is recorded with a null entity, so readers of the queue
        // must check otherEntity before using it.
        Assert.True(events[1].otherEntity.IsNull());
        Assert.Same(plain, events[1].otherCollider);
    }

    sealed class DestroyEntityOnLateUpdate : ViewComponent
    {
        public EcsEntity Target { get; set; }

        /// <summary>
        /// Late update is the last chance for game code to kill an entity before the link check of
        /// the same frame.
        /// </summary>
        protected override void LateUpdate() => Target.Destroy();
    }

    sealed class MakeLinkedObjectOnUpdate : ViewComponent
    {
        public SceneObject? Made { get; private set; }

        protected override void Update()
        {
            // The guard keeps it to one object, so Made still refers to the one whose removal is
            // asserted.
            if (Made == null)
            {
                Made = new SceneObject("made in update");
                Made.GetEcsEntityLink(true);
            }
        }
    }
}
