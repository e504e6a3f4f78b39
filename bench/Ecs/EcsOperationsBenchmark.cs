/*
 * Times four ECS operations: fetching a component that is there, testing for one that is not,
 * deleting and re-adding one, and creating and destroying an entity. Setup fills one world with
 * OPS entities holding a position and a velocity, and the benchmarks share it. Each leaves the
 * entities' component sets as it found them, so invocations can repeat without a new setup.
 */
using BenchmarkDotNet.Attributes;
using Spherefront.Ecs;

namespace Spherefront.Bench.Ecs;

/// <summary>Single-entity operations with three live filters watching the components involved. Times are per operation.</summary>
[MemoryDiagnoser]
public class EcsOperationsBenchmark
{
    private const int OPS = 1000;

    private EcsWorld m_world = null!;
    private EcsEntity[] m_entities = [];

    [GlobalSetup]
    public void Setup()
    {
        m_world = new EcsWorld();
        m_world.GetFilter<EcsFilter<BenchPosition>>();
        m_world.GetFilter<EcsFilter<BenchPosition, BenchVelocity>>();
        m_world.GetFilter<EcsFilter<BenchVelocity>.Exclude<BenchTag>>();
        m_entities = new EcsEntity[OPS];
        for (int i = 0; i < OPS; i++)
        {
            var e = m_world.NewEntity();
            e.Get<BenchPosition>();
            e.Get<BenchVelocity>();
            m_entities[i] = e;
        }
    }

    [Benchmark(OperationsPerInvoke = OPS)]
    public float GetExisting()
    {
        float sum = 0;
        foreach (var e in m_entities)
        {
            ref var p = ref e.Get<BenchPosition>();
            p.X += 1;
            sum += p.X;
        }
        // Returning the sum keeps the reads from being removed as dead code.
        return sum;
    }

    [Benchmark(OperationsPerInvoke = OPS)]
    public int HasComponent()
    {
        int count = 0;
        foreach (var e in m_entities)
        {
            // Setup adds no tag, so this measures the miss and the count stays 0.
            if (e.Has<BenchTag>())
            {
                count++;
            }
        }
        return count;
    }

    [Benchmark(OperationsPerInvoke = OPS)]
    public void DeleteAndReAdd()
    {
        foreach (var e in m_entities)
        {
            // The velocity stays on, so the entity is not left without components in between.
            e.Del<BenchPosition>();
            e.Get<BenchPosition>().X = 1;
        }
    }

    [Benchmark(OperationsPerInvoke = OPS)]
    public void CreateAndDestroy()
    {
        var world = m_world;
        for (int i = 0; i < OPS; i++)
        {
            var e = world.NewEntity();
            e.Get<BenchPosition>();
            e.Get<BenchVelocity>();
            e.Destroy();
        }
    }
}
