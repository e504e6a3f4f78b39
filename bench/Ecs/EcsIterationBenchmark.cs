using BenchmarkDotNet.Attributes;
using Spherefront.Ecs;

namespace Spherefront.Bench.Ecs;

/// <summary>
/// One pass over a two-component filter (read velocity, write position) against the same work
/// done over two plain struct arrays. Reported times are per entity.
/// </summary>
[MemoryDiagnoser]
public class EcsIterationBenchmark
{
    public const int ENTITIES = 100_000;
    private const float DT = 0.02f;

    private EcsWorld m_world = null!;
    private EcsFilter<BenchVelocity, BenchPosition> m_filter = null!;
    private BenchVelocity[] m_velocities = [];
    private BenchPosition[] m_positions = [];
    private int[] m_indices = [];
    private EcsWorld m_scatteredWorld = null!;
    private EcsFilter<BenchVelocity, BenchPosition> m_scattered = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_world = new EcsWorld();
        m_filter = m_world.GetFilter<EcsFilter<BenchVelocity, BenchPosition>>();
        m_velocities = new BenchVelocity[ENTITIES];
        m_positions = new BenchPosition[ENTITIES];
        m_indices = new int[ENTITIES * 2];
        for (int i = 0; i < ENTITIES; i++)
        {
            var velocity = new BenchVelocity { X = i % 7, Y = i % 5, Z = i % 3 };
            m_velocities[i] = velocity;
            m_indices[2 * i] = i;
            m_indices[2 * i + 1] = i;
            var e = m_world.NewEntity();
            e.Get<BenchVelocity>() = velocity;
            e.Get<BenchPosition>();
        }

        // The same data with the second component added in shuffled order, so neither the
        // filter's order nor the pools' slots line up and every access goes through the index.
        m_scatteredWorld = new EcsWorld();
        m_scattered = m_scatteredWorld.GetFilter<EcsFilter<BenchVelocity, BenchPosition>>();
        var entities = new EcsEntity[ENTITIES];
        for (int i = 0; i < ENTITIES; i++)
        {
            entities[i] = m_scatteredWorld.NewEntity();
            entities[i].Get<BenchVelocity>() = m_velocities[i];
        }
        new Random(7).Shuffle(entities);
        foreach (var e in entities)
        {
            e.Get<BenchPosition>();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = ENTITIES)]
    public void HandWrittenArrays()
    {
        var velocities = m_velocities;
        var positions = m_positions;
        for (int i = 0; i < positions.Length; i++)
        {
            ref readonly var v = ref velocities[i];
            ref var p = ref positions[i];
            p.X += v.X * DT;
            p.Y += v.Y * DT;
            p.Z += v.Z * DT;
        }
    }

    // The same arrays reached through an index table held in locals: the floor for any storage
    // that looks components up by index rather than walking them in place.
    [Benchmark(OperationsPerInvoke = ENTITIES)]
    public void HandWrittenIndexed()
    {
        var velocities = m_velocities;
        var positions = m_positions;
        var indices = m_indices;
        for (int i = 0; i < positions.Length; i++)
        {
            ref readonly var v = ref velocities[indices[2 * i]];
            ref var p = ref positions[indices[2 * i + 1]];
            p.X += v.X * DT;
            p.Y += v.Y * DT;
            p.Z += v.Z * DT;
        }
    }

    [Benchmark(OperationsPerInvoke = ENTITIES)]
    public void EcsFilterLoop()
    {
        var filter = m_filter;
        foreach (var i in filter)
        {
            ref readonly var v = ref filter.Get1(i);
            ref var p = ref filter.Get2(i);
            p.X += v.X * DT;
            p.Y += v.Y * DT;
            p.Z += v.Z * DT;
        }
    }

    [Benchmark(OperationsPerInvoke = ENTITIES)]
    public void EcsFilterMembers()
    {
        foreach (var m in m_filter.Members())
        {
            ref readonly var v = ref m.Item1;
            ref var p = ref m.Item2;
            p.X += v.X * DT;
            p.Y += v.Y * DT;
            p.Z += v.Z * DT;
        }
    }

    [Benchmark(OperationsPerInvoke = ENTITIES)]
    public void EcsFilterMembersScattered()
    {
        foreach (var m in m_scattered.Members())
        {
            ref readonly var v = ref m.Item1;
            ref var p = ref m.Item2;
            p.X += v.X * DT;
            p.Y += v.Y * DT;
            p.Z += v.Z * DT;
        }
    }

    [Benchmark(OperationsPerInvoke = ENTITIES)]
    public void EcsFilterEach()
    {
        var move = new Move { Dt = DT };
        m_filter.Each(ref move);
    }

    [Benchmark(OperationsPerInvoke = ENTITIES)]
    public void EcsFilterLoopScattered()
    {
        var filter = m_scattered;
        foreach (var i in filter)
        {
            ref readonly var v = ref filter.Get1(i);
            ref var p = ref filter.Get2(i);
            p.X += v.X * DT;
            p.Y += v.Y * DT;
            p.Z += v.Z * DT;
        }
    }

    [Benchmark(OperationsPerInvoke = ENTITIES)]
    public void EcsFilterEachScattered()
    {
        var move = new Move { Dt = DT };
        m_scattered.Each(ref move);
    }

    private struct Move : IEcsVisitor<BenchVelocity, BenchPosition>
    {
        public float Dt;

        public readonly void Visit(int i, ref BenchVelocity v, ref BenchPosition p)
        {
            p.X += v.X * Dt;
            p.Y += v.Y * Dt;
            p.Z += v.Z * Dt;
        }
    }
}
