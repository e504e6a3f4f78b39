namespace Spherefront.Ecs;

/// <summary>Initial sizes of a world's storage; everything grows on demand past them.</summary>
public sealed class EcsWorldConfig
{
    public const int DEFAULT_ENTITY_CAPACITY = 512;
    public const int DEFAULT_POOL_CAPACITY = 128;
    public const int DEFAULT_FILTER_CAPACITY = 128;

    /// <summary>Entity records allocated up front.</summary>
    public int EntityCapacity { get; init; } = DEFAULT_ENTITY_CAPACITY;

    /// <summary>Component slots allocated up front in each component pool.</summary>
    public int PoolCapacity { get; init; } = DEFAULT_POOL_CAPACITY;

    /// <summary>Entity slots allocated up front in each filter.</summary>
    public int FilterCapacity { get; init; } = DEFAULT_FILTER_CAPACITY;
}
