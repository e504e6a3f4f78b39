/*
 * Checks which pairs of shapes a bare physics world lets collide, with no runtime or scene objects
 * involved. Filtering works by single pair or by a matrix of layers, and the tests change both
 * before contact and in the middle of it. Bodies move only when a test gives them velocity or an
 * impulse, or when the world pushes them apart, so positions after some steps show whether the
 * filter held. Event lists describe the latest step, so they are read right after the step of
 * interest.
 */
using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class PhysicsWorldFilterTests
{
    const float DT = PhysicsWorld.DEFAULT_STEP;
    static readonly int s_layerA = TestLayers.Solid;
    static readonly int s_layerB = TestLayers.Wall;

    /// <summary>Two spheres rushing at each other along x; returns whether they ended up crossed.</summary>
    static bool HeadOn(PhysicsWorld world, PhysicsShape left, PhysicsShape right)
    {
        // The velocities are set here, just before stepping. The balls start 4 apart, so each has
        // to travel more than 2 units to count as crossed; if they collide, they stop short of
        // that and keep their order.
        left.Body.Velocity = new Vector3(3, 0, 0);
        right.Body.Velocity = new Vector3(-3, 0, 0);
        for (int i = 0; i < 50; i++) world.Step(DT);
        return left.Body.Position.X > right.Body.Position.X;
    }

    static PhysicsShape Ball(PhysicsWorld world, float x, int layer = Layers.DEFAULT)
    {
        var body = world.CreateBody(BodyKind.Dynamic, new Vector3(x, 0, 0), Quaternion.Identity);
        return world.AddSphere(body, 0.5f, Vector3.Zero, layer);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Ignored_pairs_pass_through_each_other(bool ignore, bool crossed)
    {
        using var world = new PhysicsWorld();
        var left = Ball(world, -2);
        var right = Ball(world, 2);
        world.IgnorePair(left, right, ignore);

        Assert.Equal(crossed, HeadOn(world, left, right));
        // The pair is queried in the opposite order to the one it was set in, since ignoring has
        // no direction.
        Assert.Equal(ignore, world.IsPairIgnored(right, left));
    }

    [Fact]
    public void Ignoring_a_pair_that_already_touches_lets_it_sink_and_restoring_it_works_for_new_contacts()
    {
        using var world = new PhysicsWorld();
        var globeBody = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var globe = world.AddSphere(globeBody, 5f, Vector3.Zero);
        var ball = Ball(world, 0);
        // Surfaces touch at a centre distance of 5 + 0.5 = 5.5, so 5.49 starts the ball 0.01 deep
        // and the contact exists from the first steps.
        ball.Body.Position = new Vector3(0, 5.49f, 0);
        void Pull(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // The world applies no gravity of its own, so the pull is added before every step,
                // as an impulse of force times step length.
                ball.Body.ApplyImpulse(-Vector3.Normalize(ball.Body.Position) * 20f * DT);
                world.Step(DT);
            }
        }

        Pull(20);
        Assert.InRange(ball.Body.Position.Y, 5.47f, 5.51f);

        world.IgnorePair(globe, ball);
        // The ball was held near 5.5 by a contact that already existed; ending below 5.3 shows
        // that ignoring the pair also drops such a contact.
        Pull(10);
        Assert.True(ball.Body.Position.Y < 5.3f, $"still held up at {ball.Body.Position.Y}");
        Assert.Empty(world.ContactEvents);

        // The first ball is still sunk in the globe at this point, so a second one tests whether
        // new contacts work. It starts 1 unit away from touching, at 6.5 against 5.5.
        world.IgnorePair(globe, ball, false);
        var other = Ball(world, 0);
        other.Body.Position = new Vector3(6.5f, 0, 0);
        other.Body.Velocity = new Vector3(-3, 0, 0);
        var contacts = new List<ContactEvent>();
        for (int i = 0; i < 40; i++)
        {
            world.Step(DT);
            // Events are gathered after each step because the next step replaces them. The filter
            // leaves out whatever the sunken ball reports.
            contacts.AddRange(world.ContactEvents.Where(c => c.Second == other));
        }
        // A single entry over 40 steps means that a contact is reported when it begins, not on
        // each step it lasts.
        Assert.Same(globe, Assert.Single(contacts).First);
    }

    [Fact]
    public void Ignored_trigger_pair_reports_nothing_and_an_overlap_in_progress_exits()
    {
        using var world = new PhysicsWorld();
        var zone = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var trigger = world.AddSphere(zone, 1f, Vector3.Zero, isTrigger: true);
        var ball = Ball(world, 0);
        world.Step(DT);
        Assert.Equal(TriggerPhase.Enter, Assert.Single(world.TriggerEvents).Phase);

        // The ball has not moved, so the Exit can only come from the pair being ignored; the step
        // after that must be silent.
        world.IgnorePair(ball, trigger);
        world.Step(DT);
        Assert.Equal(TriggerPhase.Exit, Assert.Single(world.TriggerEvents).Phase);
        world.Step(DT);
        Assert.Empty(world.TriggerEvents);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Layer_matrix_decides_whether_two_layers_collide(bool ignoreLayers, bool crossed)
    {
        using var world = new PhysicsWorld();
        var left = Ball(world, -2, s_layerA);
        var right = Ball(world, 2, s_layerB);
        var sameLayerLeft = Ball(world, -2, s_layerA);
        var sameLayerRight = Ball(world, 2, s_layerA);
        // The same-layer pair is created on top of the other one and moved 5 along z before the
        // first step, so the two lanes never touch.
        foreach (var b in new[] { sameLayerLeft, sameLayerRight }) b.Body.Position += new Vector3(0, 0, 5);
        world.IgnoreLayerCollision(s_layerB, s_layerA, ignoreLayers);

        Assert.Equal(ignoreLayers, world.GetIgnoreLayerCollision(s_layerA, s_layerB));
        // HeadOn steps the whole world, so this pair needs its velocities beforehand. It must
        // collide in both cases, which shows that ignoring A against B leaves A against A alone.
        sameLayerLeft.Body.Velocity = new Vector3(3, 0, 0);
        sameLayerRight.Body.Velocity = new Vector3(-3, 0, 0);
        Assert.Equal(crossed, HeadOn(world, left, right));
        Assert.True(sameLayerLeft.Body.Position.X < sameLayerRight.Body.Position.X);
    }

    [Fact]
    public void Changing_a_layer_while_touching_separates_the_pair()
    {
        using var world = new PhysicsWorld();
        world.IgnoreLayerCollision(s_layerA, s_layerB);
        var floorBody = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        world.AddBox(floorBody, new Vector3(10, 1, 10), Vector3.Zero, Quaternion.Identity, s_layerA);
        var ball = Ball(world, 0, s_layerA);
        // The floor's top is at 0.5 and the ball's radius is 0.5, so it rests at 1; 0.99 starts it
        // slightly pressed in.
        ball.Body.Position = new Vector3(0, 0.99f, 0);
        for (int i = 0; i < 10; i++)
        {
            ball.Body.ApplyImpulse(new Vector3(0, -20f * DT, 0));
            world.Step(DT);
        }
        Assert.InRange(ball.Body.Position.Y, 0.95f, 1.01f);

        // Only the ball's layer changes. The matrix already ignores A against B, so the resting
        // contact has to end and the ball falls through.
        ball.Layer = s_layerB;
        for (int i = 0; i < 10; i++)
        {
            ball.Body.ApplyImpulse(new Vector3(0, -20f * DT, 0));
            world.Step(DT);
        }
        Assert.True(ball.Body.Position.Y < 0.8f, $"still resting at {ball.Body.Position.Y}");
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlapping_spheres_kept_apart_by_their_layers_collide_once_their_layers_may_meet(bool byMatrix)
    {
        using var world = new PhysicsWorld();
        world.IgnoreLayerCollision(s_layerA, s_layerB);
        var left = Ball(world, -0.3f, s_layerA);
        var right = Ball(world, 0.3f, s_layerB);
        for (int i = 0; i < 5; i++) world.Step(DT);
        // Centres 0.6 apart overlap by 0.4, yet five steps leave the gap unchanged because the
        // layers may not meet.
        Assert.Equal(0.6f, right.Body.Position.X - left.Body.Position.X, 5);

        // Both routes allow the pair: one opens A against B in the matrix, the other puts both
        // balls on layer A. Neither moves a body, so the contact must arise from the filter change
        // alone.
        if (byMatrix) world.IgnoreLayerCollision(s_layerA, s_layerB, false);
        else right.Layer = s_layerA;
        world.Step(DT);
        Assert.Single(world.ContactEvents);
        for (int i = 0; i < 40; i++) world.Step(DT);

        // Separation is spread over many steps; fully apart would be a gap of 1, and 0.95 allows a
        // small rest.
        Assert.True(right.Body.Position.X - left.Body.Position.X > 0.95f, $"still overlapping: {left.Body.Position} {right.Body.Position}");
    }
}
