namespace Spherefront.Ecs;

/// <summary>
/// Storage of one component type in one world. A component keeps its slot for as long as it
/// exists, so filters may cache slot numbers.
/// </summary>
internal abstract class EcsPoolBase
{
    internal readonly int Id;
    internal readonly Type ComponentType;
    /// <summary>Entity index to slot + 1; 0 means the entity lacks the component.</summary>
    internal int[] Sparse;
    /// <summary>Slot to entity index; -1 for a free slot.</summary>
    internal int[] SlotEntity;
    internal int SlotHighWater;
    private int[] m_free;
    private int m_freeCount;
    internal readonly List<EcsFilter> IncludedBy = new();
    internal readonly List<EcsFilter> ExcludedBy = new();

    protected EcsPoolBase(int id, Type componentType, int entityCapacity, int slotCapacity)
    {
        Id = id;
        ComponentType = componentType;
        Sparse = new int[entityCapacity];
        SlotEntity = new int[slotCapacity];
        m_free = new int[16];
    }

    internal bool Has(int entity) => (uint)entity < (uint)Sparse.Length && Sparse[entity] != 0;

    internal int SlotOf(int entity) => Sparse[entity] - 1;

    /// <summary>Takes a zeroed (or, for self-resetting types, reset) slot for the entity, which must not have the component yet.</summary>
    internal int Add(int entity)
    {
        if (entity >= Sparse.Length)
        {
            Array.Resize(ref Sparse, Math.Max(entity + 1, Sparse.Length * 2));
        }
        int slot;
        if (m_freeCount > 0)
        {
            slot = m_free[--m_freeCount];
        }
        else
        {
            slot = SlotHighWater++;
            if (slot >= SlotEntity.Length)
            {
                int size = Math.Max(slot + 1, SlotEntity.Length * 2);
                Array.Resize(ref SlotEntity, size);
                GrowItems(size);
                foreach (var filter in IncludedBy)
                {
                    filter.PoolGrown();
                }
            }
        }
        Sparse[entity] = slot + 1;
        SlotEntity[slot] = entity;
        return slot;
    }

    /// <summary>Detaches the component from the entity; the slot is returned by the caller, now or later.</summary>
    internal int Detach(int entity)
    {
        int slot = Sparse[entity] - 1;
        Sparse[entity] = 0;
        SlotEntity[slot] = -1;
        return slot;
    }

    /// <summary>Zeroes a detached slot and makes it reusable.</summary>
    internal void Release(int slot)
    {
        ClearItem(slot);
        if (m_freeCount == m_free.Length)
        {
            Array.Resize(ref m_free, m_free.Length * 2);
        }
        m_free[m_freeCount++] = slot;
    }

    protected abstract void GrowItems(int size);

    protected abstract void ClearItem(int slot);
}
