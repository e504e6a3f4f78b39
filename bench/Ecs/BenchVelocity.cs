/*
 * Three floats the iteration benchmarks read and scale into positions.
 */
namespace Spherefront.Bench.Ecs;

public struct BenchVelocity
{
    public float X;
    public float Y;
    public float Z;
}
