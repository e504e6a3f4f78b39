/*
 * Keeps entity records in an array indexed by entity index and routes component changes through
 * the pool for the type, then on to the filters registered with that pool. AddComponent and
 * RemoveComponent are the two paths for such changes: each updates the pool, the entity's list of
 * component ids and the filters, in an order the filters depend on. Filters call BeginIteration
 * and EndIteration around a pass, and slots removed in between are queued until the outermost pass
 * ends. Freed entity indices are reused under a new generation, which is how IsEntityAlive tells
 * an old handle from a current one.
 */
using System.Runtime.CompilerServices;

namespace Spherefront.Ecs;

/// <summary>
/// Entities, their components (one dense pool per component type) and the live filters over them.
/// Single-threaded: every call must come from the same thread.
/// </summary>
public sealed class EcsWorld
{
    private readonly EcsWorldConfig m_config;
    private EcsEntityRecord[] m_entities;
    // Index 0 is reserved so the null handle can never be alive.
    private int m_entityHighWater = 1;
    /// <summary>
    /// Stack of freed indices with m_freeEntityCount as its top, so the index freed last is reused
    /// first.
    /// </summary>
    private int[] m_freeEntities = new int[64];
    private int m_freeEntityCount;
    private int m_aliveCount;
    /// <summary>
    /// Indexed by EcsComponentType&lt;T&gt;.Id; an entry stays null until something first asks for
    /// that type's pool.
    /// </summary>
    private EcsPoolBase?[] m_pools = new EcsPoolBase?[64];
    private readonly Dictionary<Type, EcsFilter> m_filters = new();
    private readonly List<EcsFilter> m_filterList = new();
    private bool m_destroyed;

    // Number of filter iterations in progress (all filters, nested included). While it is above
    // zero, slots of removed components are not reused, so a filter being iterated can still read
    // the data of an entity that lost the component (or died) during the iteration.
    private int m_iterating;
    /// <summary>
    /// Detached slots waiting for Release; just the first m_pendingSlotCount entries are
    /// meaningful.
    /// </summary>
    private (EcsPoolBase Pool, int Slot)[] m_pendingSlots = new (EcsPoolBase, int)[32];
    private int m_pendingSlotCount;

    public EcsWorld() : this(new EcsWorldConfig())
    {
    }

    public EcsWorld(EcsWorldConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.EntityCapacity <= 0 || config.PoolCapacity <= 0 || config.FilterCapacity <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(config), "World capacities must be positive.");
        }
        m_config = config;
        // One extra record makes up for reserved index 0: a capacity of 10 gives indices 1 to 10
        // before the first growth.
        m_entities = new EcsEntityRecord[config.EntityCapacity + 1];
    }

    internal EcsWorldConfig Config => m_config;

    internal int EntityCapacity => m_entities.Length;

    public bool IsAlive() => !m_destroyed;

    /// <summary>Number of alive entities.</summary>
    public int GetEntitiesCount() => m_aliveCount;

    /// <summary>A new entity without components; it stays alive until destroyed or emptied by Del.</summary>
    public EcsEntity NewEntity()
    {
        ThrowIfDestroyed();
        int index;
        if (m_freeEntityCount > 0)
        {
            index = m_freeEntities[--m_freeEntityCount];
            ref var rec = ref m_entities[index];
            // The generation advances on reuse, so handles from the index's previous life stop
            // matching. It wraps from 65535 to 0, which is then bumped to 1, so 0 is not handed
            // out.
            rec.Gen = (ushort)(rec.Gen + 1);
            if (rec.Gen == 0)
            {
                rec.Gen = 1;
            }
            rec.Alive = true;
        }
        else
        {
            index = m_entityHighWater++;
            if (index >= m_entities.Length)
            {
                Array.Resize(ref m_entities, m_entities.Length * 2);
            }
            ref var rec = ref m_entities[index];
            rec.Gen = 1;
            rec.Alive = true;
        }
        m_aliveCount++;
        return new EcsEntity(index, m_entities[index].Gen, this);
    }

    /// <summary>Destroys every entity; every handle of this world is dead afterwards.</summary>
    public void Destroy()
    {
        if (m_destroyed)
        {
            return;
        }
        // Goes through the normal removal path entity by entity, so filters are told of each loss
        // before the filter tables are cleared.
        for (int i = 1; i < m_entityHighWater; i++)
        {
            if (m_entities[i].Alive)
            {
                DestroyEntity(i);
            }
        }
        m_destroyed = true;
        m_filters.Clear();
        m_filterList.Clear();
    }

    /// <summary>The world's live filter of the given filter type, created on first request.</summary>
    public TFilter GetFilter<TFilter>() where TFilter : EcsFilter => (TFilter)GetFilter(typeof(TFilter));

    /// <summary>The world's live filter of the given filter type, created on first request.</summary>
    public EcsFilter GetFilter(Type filterType)
    {
        ArgumentNullException.ThrowIfNull(filterType);
        ThrowIfDestroyed();
        if (m_filters.TryGetValue(filterType, out var existing))
        {
            return existing;
        }
        if (!typeof(EcsFilter).IsAssignableFrom(filterType) || filterType.IsAbstract || filterType.ContainsGenericParameters)
        {
            throw new ArgumentException($"{filterType} is not a concrete filter type.", nameof(filterType));
        }
        // Created once per filter type per world; never on a hot path.
        var filter = (EcsFilter)Activator.CreateInstance(filterType, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, null, [this], null)!;
        // Runs before any registration, so a filter that makes this throw ends up neither in the
        // lookup nor in a pool's notification lists.
        filter.Validate();
        m_filters[filterType] = filter;
        m_filterList.Add(filter);
        // From here on AddComponent and RemoveComponent notify the filter, and an included pool
        // tells it when its arrays are reallocated.
        foreach (var pool in filter.m_includePools)
        {
            pool.m_includedBy.Add(filter);
        }
        foreach (var pool in filter.m_excludePools)
        {
            pool.m_excludedBy.Add(filter);
        }
        // Picks up entities that already match; later changes arrive through the pool
        // notifications.
        for (int i = 1; i < m_entityHighWater; i++)
        {
            if (m_entities[i].Alive && filter.Matches(i))
            {
                filter.AddEntity(i);
            }
        }
        return filter;
    }

    /// <summary>
    /// The unsigned comparison rejects negative indices along with those past the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool IsEntityAlive(int index, ushort gen)
    {
        if ((uint)index >= (uint)m_entities.Length)
        {
            return false;
        }
        ref var rec = ref m_entities[index];
        return rec.Alive && rec.Gen == gen && !m_destroyed;
    }

    internal EcsEntity EntityAt(int index) => new(index, m_entities[index].Gen, this);

    internal int GetComponentCount(int index) => m_entities[index].ComponentCount;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal EcsPool<T> GetPool<T>() where T : struct
    {
        int id = EcsComponentType<T>.Id;
        if (id < m_pools.Length)
        {
            var pool = m_pools[id];
            if (pool is not null)
            {
                // The cast is unchecked. It relies on CreatePool<T> being the sole writer of
                // m_pools and storing each pool under the id of its own T.
                return Unsafe.As<EcsPool<T>>(pool);
            }
        }
        return CreatePool<T>();
    }

    private EcsPool<T> CreatePool<T>() where T : struct
    {
        int id = EcsComponentType<T>.Id;
        if (id >= m_pools.Length)
        {
            // Doubles, or jumps straight to fit a large id: with length 64, id 200 gives max(201,
            // 128) = 201.
            Array.Resize(ref m_pools, Math.Max(id + 1, m_pools.Length * 2));
        }
        var pool = new EcsPool<T>(m_entities.Length, m_config.PoolCapacity);
        m_pools[id] = pool;
        return pool;
    }

    /// <summary>
    /// Reads as "get or add": a sparse entry of 5 means item 4, while 0 means the component is
    /// missing and gets added. The returned reference points into the pool's current array, so do
    /// not hold it across an add of the same type, which may reallocate that array.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref T GetComponent<T>(int index) where T : struct
    {
        var pool = GetPool<T>();
        if ((uint)index < (uint)pool.m_sparse.Length)
        {
            int slot = pool.m_sparse[index];
            if (slot != 0)
            {
                return ref pool.m_items[slot - 1];
            }
        }
        return ref AddComponent(pool, index);
    }

    /// <summary>
    /// The entity must not have the component yet. Pool and record are updated before any filter is
    /// notified, so filters already see the component in place.
    /// </summary>
    private ref T AddComponent<T>(EcsPool<T> pool, int index) where T : struct
    {
        int slot = pool.Add(index);
        ref var rec = ref m_entities[index];
        // Allocated on the first component and kept when the entity is freed, so a reused index
        // starts with the old array and a count of 0.
        rec.Components ??= new int[4];
        if (rec.ComponentCount == rec.Components.Length)
        {
            Array.Resize(ref rec.Components, rec.ComponentCount * 2);
        }
        rec.Components[rec.ComponentCount++] = pool.m_id;
        var included = pool.m_includedBy;
        for (int i = 0; i < included.Count; i++)
        {
            included[i].OnIncludeAdded(index);
        }
        var excluded = pool.m_excludedBy;
        for (int i = 0; i < excluded.Count; i++)
        {
            excluded[i].OnExcludeAdded(index);
        }
        // Pools may have grown while filters were notified; re-read the array.
        return ref pool.m_items[slot];
    }

    /// <summary>
    /// Unlike GetPool, this does not create a pool for a type that has not been used.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool HasComponent<T>(int index) where T : struct
    {
        int id = EcsComponentType<T>.Id;
        return id < m_pools.Length && m_pools[id] is { } pool && pool.Has(index);
    }

    /// <summary>
    /// Does nothing if the component is absent. Removing the last component also frees the entity.
    /// </summary>
    internal void DelComponent<T>(int index) where T : struct
    {
        int id = EcsComponentType<T>.Id;
        if (id < m_pools.Length && m_pools[id] is { } pool && pool.Has(index))
        {
            RemoveComponent(pool, index);
            if (m_entities[index].ComponentCount == 0)
            {
                FreeEntity(index);
            }
        }
    }

    /// <summary>Removes T from every entity that has it (the one-frame step).</summary>
    internal void DelAll<T>() where T : struct
    {
        int id = EcsComponentType<T>.Id;
        if (id >= m_pools.Length || m_pools[id] is not { } pool)
        {
            return;
        }
        // Removal leaves other components in their slots, so walking forward while removing skips
        // none. The high water mark must bound the loop: slots beyond it hold 0 rather than -1 and
        // would pass the index check.
        for (int slot = 0; slot < pool.m_slotHighWater; slot++)
        {
            int index = pool.m_slotEntity[slot];
            if (index >= 0)
            {
                RemoveComponent(pool, index);
                if (m_entities[index].ComponentCount == 0)
                {
                    FreeEntity(index);
                }
            }
        }
    }

    internal void DestroyEntity(int index)
    {
        ref var rec = ref m_entities[index];
        // Takes ids from the end, where RemoveComponent's backward search finds them at once. An
        // entity without components goes straight to FreeEntity.
        while (rec.ComponentCount > 0)
        {
            RemoveComponent(m_pools[rec.Components![rec.ComponentCount - 1]]!, index);
        }
        FreeEntity(index);
    }

    private void RemoveComponent(EcsPoolBase pool, int index)
    {
        // Including filters are told before Detach, while the entity's slot can still be looked
        // up; excluding filters are told at the end, once the component is gone.
        var included = pool.m_includedBy;
        for (int i = 0; i < included.Count; i++)
        {
            included[i].OnIncludeRemoving(index);
        }
        int slot = pool.Detach(index);
        ref var rec = ref m_entities[index];
        var comps = rec.Components!;
        for (int i = rec.ComponentCount - 1; i >= 0; i--)
        {
            if (comps[i] == pool.m_id)
            {
                // Fills the gap with the last id, so order is not kept: removing 3 from [3, 7, 9]
                // leaves [9, 7].
                comps[i] = comps[--rec.ComponentCount];
                break;
            }
        }
        // The entity has already lost the component, but Release would clear the data and let
        // another entity take the slot, so it waits for the iteration to end.
        if (m_iterating > 0)
        {
            if (m_pendingSlotCount == m_pendingSlots.Length)
            {
                Array.Resize(ref m_pendingSlots, m_pendingSlots.Length * 2);
            }
            m_pendingSlots[m_pendingSlotCount++] = (pool, slot);
        }
        else
        {
            pool.Release(slot);
        }
        var excluded = pool.m_excludedBy;
        for (int i = 0; i < excluded.Count; i++)
        {
            excluded[i].OnExcludeRemoved(index);
        }
    }

    /// <summary>
    /// Callers must have removed all components first. The index is reusable at once, even during
    /// an iteration; only component slots are deferred.
    /// </summary>
    private void FreeEntity(int index)
    {
        ref var rec = ref m_entities[index];
        rec.Alive = false;
        if (m_freeEntityCount == m_freeEntities.Length)
        {
            Array.Resize(ref m_freeEntities, m_freeEntities.Length * 2);
        }
        m_freeEntities[m_freeEntityCount++] = index;
        m_aliveCount--;
    }

    /// <summary>
    /// Checks neither generation nor range, so it suits indices known to lie within the table, not
    /// handles.
    /// </summary>
    internal bool IsIndexAlive(int index) => m_entities[index].Alive;

    /// <summary>
    /// Must be paired with EndIteration even when the pass throws, otherwise the count stays above
    /// zero and removed slots are never released.
    /// </summary>
    internal void BeginIteration() => m_iterating++;

    internal void EndIteration()
    {
        // With two nested passes, the inner end lowers the count from 2 to 1 and returns; the
        // outer end reaches 0 and releases the queue.
        if (--m_iterating > 0)
        {
            return;
        }
        for (int i = 0; i < m_pendingSlotCount; i++)
        {
            m_pendingSlots[i].Pool.Release(m_pendingSlots[i].Slot);
            m_pendingSlots[i] = default;
        }
        m_pendingSlotCount = 0;
    }

    /// <summary>
    /// Creates the pool if needed, so a filter can be built before any entity has the component.
    /// </summary>
    internal EcsPoolBase GetPoolBase<T>() where T : struct => GetPool<T>();

    private void ThrowIfDestroyed()
    {
        if (m_destroyed)
        {
            throw new InvalidOperationException("The world has been destroyed.");
        }
    }
}
