using System.Runtime.CompilerServices;

namespace Spherefront.Ecs;

/// <summary>
/// Handle of an entity: its index, the generation of that index when the handle was made and
/// its world. A handle stays valid to hold after the entity dies; it simply stops being alive,
/// even when the index is recycled for a new entity.
/// </summary>
public readonly struct EcsEntity : IEquatable<EcsEntity>
{
    public static readonly EcsEntity Null = default;

    public readonly int Index;
    public readonly ushort Gen;
    public readonly EcsWorld? World;

    internal EcsEntity(int index, ushort gen, EcsWorld world)
    {
        Index = index;
        Gen = gen;
        World = world;
    }

    public bool IsNull() => Index == 0 && Gen == 0 && World is null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsAlive() => World is not null && World.IsEntityAlive(Index, Gen);

    /// <summary>
    /// Returns the component, adding a zero-initialised one when the entity lacks it.
    /// Throws when the entity is not alive. The ref points into the type's pool: keep it only
    /// until the next component of the same type is added anywhere, which may move the pool.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get<T>() where T : struct => ref AliveWorld().GetComponent<T>(Index);

    /// <summary>False for a dead entity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has<T>() where T : struct => World is not null && World.IsEntityAlive(Index, Gen) && World.HasComponent<T>(Index);

    /// <summary>
    /// Removes the component if present; removing the last one destroys the entity.
    /// Throws when the entity is not alive.
    /// </summary>
    public void Del<T>() where T : struct => AliveWorld().DelComponent<T>(Index);

    /// <summary>Removes every component and frees the index; does nothing for a dead entity.</summary>
    public void Destroy()
    {
        if (IsAlive())
        {
            World!.DestroyEntity(Index);
        }
    }

    /// <summary>Number of components on the entity; 0 when dead.</summary>
    public int GetComponentsCount() => IsAlive() ? World!.GetComponentCount(Index) : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private EcsWorld AliveWorld()
    {
        var world = World;
        if (world is null || !world.IsEntityAlive(Index, Gen))
        {
            ThrowNotAlive();
        }
        return world!;
    }

    private void ThrowNotAlive() => throw new InvalidOperationException(
        World is null ? $"{this} belongs to no world."
        : !World.IsAlive() ? $"{this} belongs to a destroyed world."
        : $"{this} is not alive (destroyed, or its index was recycled).");

    public bool Equals(EcsEntity other) => Index == other.Index && Gen == other.Gen && ReferenceEquals(World, other.World);

    public override bool Equals(object? obj) => obj is EcsEntity other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Index, Gen, World);

    public static bool operator ==(EcsEntity a, EcsEntity b) => a.Equals(b);

    public static bool operator !=(EcsEntity a, EcsEntity b) => !a.Equals(b);

    public override string ToString() => IsNull() ? "Entity(null)" : $"Entity({Index}:{Gen})";
}
