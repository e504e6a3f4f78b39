/*
 * Three floats the iteration benchmarks advance by velocity times the time step.
 */
namespace Spherefront.Bench.Ecs;

public struct BenchPosition
{
    public float X;
    public float Y;
    public float Z;
}
