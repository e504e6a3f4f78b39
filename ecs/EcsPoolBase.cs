namespace Spherefront.Ecs;

/// <summary>
/// Storage of one component type in one world. A component keeps its slot for as long as it
/// exists, so filters may cache slot numbers.
/// </summary>
internal abstract class EcsPoolBase
{
    internal readonly int m_id;
    internal readonly Type m_componentType;
    /// <summary>Entity index to slot + 1; 0 means the entity lacks the component.</summary>
    internal int[] m_sparse;
    /// <summary>Slot to entity index; -1 for a free slot.</summary>
    internal int[] m_slotEntity;
    internal int m_slotHighWater;
    private int[] m_free;
    private int m_freeCount;
    internal readonly List<EcsFilter> m_includedBy = new();
    internal readonly List<EcsFilter> m_excludedBy = new();

    protected EcsPoolBase(int id, Type componentType, int entityCapacity, int slotCapacity)
    {
        m_id = id;
        m_componentType = componentType;
        m_sparse = new int[entityCapacity];
        m_slotEntity = new int[slotCapacity];
        m_free = new int[16];
    }

    internal bool Has(int entity) => (uint)entity < (uint)m_sparse.Length && m_sparse[entity] != 0;

    internal int SlotOf(int entity) => m_sparse[entity] - 1;

    /// <summary>Takes a zeroed (or, for self-resetting types, reset) slot for the entity, which must not have the component yet.</summary>
    internal int Add(int entity)
    {
        if (entity >= m_sparse.Length)
        {
            Array.Resize(ref m_sparse, Math.Max(entity + 1, m_sparse.Length * 2));
        }
        int slot;
        if (m_freeCount > 0)
        {
            slot = m_free[--m_freeCount];
        }
        else
        {
            slot = m_slotHighWater++;
            if (slot >= m_slotEntity.Length)
            {
                int size = Math.Max(slot + 1, m_slotEntity.Length * 2);
                Array.Resize(ref m_slotEntity, size);
                GrowItems(size);
                foreach (var filter in m_includedBy)
                {
                    filter.PoolGrown();
                }
            }
        }
        m_sparse[entity] = slot + 1;
        m_slotEntity[slot] = entity;
        return slot;
    }

    /// <summary>Detaches the component from the entity; the slot is returned by the caller, now or later.</summary>
    internal int Detach(int entity)
    {
        int slot = m_sparse[entity] - 1;
        m_sparse[entity] = 0;
        m_slotEntity[slot] = -1;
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
