/*
 * Plain component types for the tests: value fields, one object reference, one empty struct.
 */
namespace Spherefront.Ecs.Tests;

internal struct CA
{
    public int Value;
}

internal struct CB
{
    public int Value;
}

internal struct CC
{
    public int Value;
}

internal struct CD
{
    public long Value;
    public object? Ref;
}

internal struct CMarker
{
}
