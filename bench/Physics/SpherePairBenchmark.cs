using BenchmarkDotNet.Attributes;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Bench.Physics;

/// <summary>
/// The moving globe crowd with its unit pairs found two ways: the grid of exact boxes or Jitter2's tree of enlarged
/// boxes. Both give the same pairs, so both worlds go through the very same states and the cases compare like for
/// like. The grid's own time is printed beside Jitter2's step at the end of each case.
/// </summary>
[MemoryDiagnoser]
public class SpherePairBenchmark
{
    EngineRuntime m_runtime = null!;
    PhysicsScene m_physics = null!;
    Rigidbody[] m_units = [];
    long m_libraryTicks;
    long m_pairTicks;
    long m_steps;

    [Params(1000, 2000, 4000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool Grid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_runtime = GlobeCrowd.NewRuntime();
        m_physics = PhysicsScene.Of(m_runtime)!;
        m_physics.World.SpherePairsFromGrid = Grid;
        GlobeCrowd.AddGlobe();
        m_units = GlobeCrowd.AddUnits(Units);
        for (int i = 0; i < 100; i++) Step();
        var world = m_physics.World;
        m_libraryTicks = world.LibraryStepTicks;
        m_pairTicks = world.SpherePairTicks;
        m_steps = world.LibraryStepCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var world = m_physics.World;
        double steps = Math.Max(1, world.LibraryStepCount - m_steps);
        double scale = 1e6 / System.Diagnostics.Stopwatch.Frequency / steps;
        Console.WriteLine(FormattableString.Invariant(
            $"// {Units} units, grid {Grid}: Jitter2's step {(world.LibraryStepTicks - m_libraryTicks) * scale:F1} us, grid pairs {(world.SpherePairTicks - m_pairTicks) * scale:F1} us, mean of {steps} steps"));
        m_runtime.Dispose();
    }

    [Benchmark]
    public void Step() => GlobeCrowd.DriveAndStep(m_physics, m_units, moving: true);
}
