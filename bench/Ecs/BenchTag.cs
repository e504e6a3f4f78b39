/*
 * Empty marker the operations benchmark filters out and tests for.
 */
namespace Spherefront.Bench.Ecs;

public struct BenchTag
{
}
