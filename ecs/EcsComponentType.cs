namespace Spherefront.Ecs;

/// <summary>Process-wide dense id per component type, so a world finds its pool by array index.</summary>
internal static class EcsComponentType
{
    private static int s_count;

    internal static int Next() => Interlocked.Increment(ref s_count) - 1;
}

internal static class EcsComponentType<T> where T : struct
{
    internal static int Id { get; } = EcsComponentType.Next();
}
