using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

/// <summary>Small spheres' pairs from the grid must be exactly those the library's tree gave: same contacts, same
/// triggers, and so the same motion to the bit.</summary>
public class SphereGridTests
{
    const float DT = PhysicsWorld.DEFAULT_STEP;
    const float GLOBE = 3f;

    [Fact]
    public void A_crowd_moves_to_the_same_bits_and_reports_the_same_events_with_grid_or_tree_pairs()
    {
        var grid = Crowd(fromGrid: true);
        var tree = Crowd(fromGrid: false);

        Assert.Equal(tree.Log.Count, grid.Log.Count);
        for (int i = 0; i < tree.Log.Count; i++) Assert.Equal(tree.Log[i], grid.Log[i]);
        Assert.Equal(tree.Positions, grid.Positions);
        // The crowd really crowds: many unit-unit contacts and trigger overlaps, not just the globe's.
        Assert.True(grid.UnitContacts > 200, $"only {grid.UnitContacts} unit contacts");
        Assert.True(grid.TriggerStays > 50, $"only {grid.TriggerStays} trigger stays");
    }

    /// <summary>Balls of two sizes and a few boulders dropped around a globe and pulled to one point, with a sensor on a few, a layer
    /// that ignores another, an ignored pair, static and kinematic balls among them, and balls removed and added
    /// while it runs.</summary>
    static (List<string> Log, List<int> Positions, int UnitContacts, int TriggerStays) Crowd(bool fromGrid)
    {
        using var world = new PhysicsWorld { SpherePairsFromGrid = fromGrid };
        const int SOLID = 3, GHOST = 4;
        world.IgnoreLayerCollision(SOLID, GHOST);
        var globeBody = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var globe = world.AddSphere(globeBody, GLOBE, Vector3.Zero);
        var random = new Random(5);
        var balls = new List<PhysicsShape>();
        PhysicsShape AddBall()
        {
            int i = balls.Count;
            var up = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var kind = i % 37 == 5 ? BodyKind.Static : i % 41 == 7 ? BodyKind.Kinematic : BodyKind.Dynamic;
            var body = world.CreateBody(kind, up * (GLOBE + 0.3f + random.NextSingle()), Quaternion.Identity);
            body.AllowRotation = false;
            var ball = world.AddSphere(body, i % 3 == 0 ? 0.25f : 0.15f, Vector3.Zero, i % 11 == 0 ? GHOST : SOLID);
            if (i % 9 == 0) world.AddSphere(body, 0.35f, Vector3.Zero, SOLID, isTrigger: true);
            balls.Add(ball);
            return ball;
        }
        for (int i = 0; i < 260; i++) AddBall();
        world.IgnorePair(balls[1], balls[2]);
        // Boulders rolling through the crowd: the first few large spheres have their pairs with the balls found by
        // the grid too, the rest by the tree.
        for (int i = 0; i < 6; i++)
        {
            var up = Vector3.Normalize(new Vector3(MathF.Cos(i), 0.3f * i - 0.8f, MathF.Sin(i)));
            var body = world.CreateBody(BodyKind.Dynamic, up * (GLOBE + 1.25f), Quaternion.Identity);
            body.AllowRotation = false;
            balls.Add(world.AddSphere(body, 1.2f, Vector3.Zero, SOLID));
        }

        var log = new List<string>();
        int unitContacts = 0, stays = 0;
        var target = new Vector3(0, GLOBE, 0);
        for (int step = 0; step < 160; step++)
        {
            foreach (var ball in balls)
            {
                if (!ball.IsInWorld || ball.Body.Kind != BodyKind.Dynamic) continue;
                var p = ball.Body.Position;
                var toward = Vector3.Normalize(target - p) * 2f - Vector3.Normalize(p) * 6f;
                ball.Body.Velocity += toward * DT;
            }
            if (step % 20 == 10)
            {
                // A few leave (their exits come with the next step) and as many arrive.
                for (int k = step % 7; k < balls.Count; k += 53) world.DestroyBody(balls[k].Body);
                for (int k = 0; k < 5; k++) AddBall();
            }
            world.Step(DT);
            foreach (var c in world.ContactEvents)
            {
                if (!ReferenceEquals(c.First, globe)) unitContacts++;
                log.Add($"{step} contact {c.First.Id}-{c.Second.Id} {Bits(c.Point)} {Bits(c.Normal)} {Bits(c.RelativeVelocity)}");
            }
            foreach (var t in world.TriggerEvents)
            {
                if (t.Phase == TriggerPhase.Stay) stays++;
                log.Add($"{step} {t.Phase} {t.First.Id}-{t.Second.Id}");
            }
        }
        var positions = new List<int>();
        foreach (var ball in balls)
        {
            if (!ball.IsInWorld) continue;
            var p = ball.Body.Position;
            positions.AddRange([BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z)]);
        }
        return (log, positions, unitContacts, stays);
    }

    static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x}/{BitConverter.SingleToInt32Bits(v.Y):x}/{BitConverter.SingleToInt32Bits(v.Z):x}";

    sealed class Recorder
    {
        public readonly HashSet<(long, long)> Pairs = [];
        public int Repeats;
    }

    struct Recording(Recorder into) : IPairSink
    {
        public readonly void Overlap(PhysicsShape a, PhysicsShape b)
        {
            long x = a.Id, y = b.Id;
            if (!into.Pairs.Add((Math.Min(x, y), Math.Max(x, y)))) into.Repeats++;
        }
    }

    [Theory]
    // spread, radius range, count: a dense clump, a sparse field, far-flung spheres beyond the grid's range (they share
    // its edge cells), and sizes that make the cells much wider than most spheres
    [InlineData(2f, 0.05f, 0.3f, 400)]
    [InlineData(40f, 0.1f, 0.5f, 300)]
    [InlineData(4e7f, 0.2f, 1f, 120)]
    [InlineData(3f, 0.01f, 1f, 250)]
    public void The_grid_gives_every_touching_pair_once_and_nothing_else(float spread, float minRadius, float maxRadius, int count)
    {
        using var world = new PhysicsWorld();
        var random = new Random(count);
        var shapes = new List<PhysicsShape>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * spread;
            // A few exactly on top of each other and on cell edges.
            if (i % 17 == 0 && i > 0) at = shapes[i - 1].Body.Position;
            if (i % 13 == 0) at = new Vector3(MathF.Round(at.X), MathF.Round(at.Y), MathF.Round(at.Z));
            var body = world.CreateBody(BodyKind.Dynamic, at, Quaternion.Identity);
            shapes.Add(world.AddSphere(body, minRadius + random.NextSingle() * (maxRadius - minRadius), Vector3.Zero));
        }
        var recorder = new Recorder();
        var sink = new Recording(recorder);
        world.Grid.ForEachOverlap(ref sink);

        var expected = new HashSet<(long, long)>();
        for (int i = 0; i < shapes.Count; i++)
        {
            for (int j = i + 1; j < shapes.Count; j++)
            {
                if (BoxesOverlap(shapes[i], shapes[j]) && Touch(shapes[i], shapes[j])) expected.Add((shapes[i].Id, shapes[j].Id));
            }
        }
        Assert.Equal(0, recorder.Repeats);
        Assert.NotEmpty(expected);
        Assert.Equal(expected.OrderBy(p => p), recorder.Pairs.OrderBy(p => p));
    }

    /// <summary>A sphere's box is its centre plus and minus its radius; boxes that only touch overlap.</summary>
    static bool BoxesOverlap(PhysicsShape a, PhysicsShape b)
    {
        var pa = a.Body.Position;
        var pb = b.Body.Position;
        var minA = pa + new Vector3(-a.Radius);
        var maxA = pa + new Vector3(a.Radius);
        var minB = pb + new Vector3(-b.Radius);
        var maxB = pb + new Vector3(b.Radius);
        return !(maxA.X < minB.X || minA.X > maxB.X || maxA.Y < minB.Y || minA.Y > maxB.Y || maxA.Z < minB.Z || minA.Z > maxB.Z);
    }

    /// <summary>The step's own sphere test, term by term.</summary>
    static bool Touch(PhysicsShape a, PhysicsShape b)
    {
        var d = b.Body.Position - a.Body.Position;
        float reach = a.Radius + b.Radius;
        return d.X * d.X + d.Y * d.Y + d.Z * d.Z < reach * reach;
    }

    [Fact]
    public void Off_centre_spheres_and_all_but_the_first_few_large_ones_stay_with_the_tree()
    {
        using var world = new PhysicsWorld();
        var body = world.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity);
        var small = world.AddSphere(body, 0.2f, Vector3.Zero);
        var large = world.AddSphere(world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity), 5f, Vector3.Zero);
        var offset = world.AddSphere(body, 0.2f, new Vector3(0.5f, 0, 0));
        var more = new List<PhysicsShape>();
        for (int i = 0; i < SphereGrid.MAX_LARGE; i++)
            more.Add(world.AddSphere(world.CreateBody(BodyKind.Dynamic, new Vector3(10 * i, 0, 0), Quaternion.Identity), 2f, Vector3.Zero));

        Assert.True(small.InGrid);
        Assert.False(large.InGrid);
        Assert.True(large.GridLarge);
        Assert.False(offset.InGrid || offset.GridLarge);
        // Only the first few large spheres: the grid tests each of them against every small one.
        Assert.Equal([true, true, true, false], more.Select(s => s.GridLarge));
    }

    [Fact]
    public void The_pair_search_cannot_change_once_shapes_are_in()
    {
        using var world = new PhysicsWorld();
        world.SpherePairsFromGrid = false;
        world.AddSphere(world.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity), 0.2f, Vector3.Zero);

        Assert.Throws<InvalidOperationException>(() => world.SpherePairsFromGrid = true);
        Assert.False(world.SpherePairsFromGrid);
    }
}
