namespace Spherefront.Ecs;

internal sealed class EcsPool<T> : EcsPoolBase where T : struct
{
    delegate void Reset(ref T component);

    // Bound once to a boxed default instance, so resetting a slot does not box it.
    static readonly Reset? s_reset = default(T) is IEcsAutoReset<T> ? ((IEcsAutoReset<T>)default(T)).AutoReset : null;

    internal T[] m_items;

    internal EcsPool(int entityCapacity, int slotCapacity)
        : base(EcsComponentType<T>.Id, typeof(T), entityCapacity, slotCapacity)
    {
        m_items = new T[slotCapacity];
    }

    protected override void GrowItems(int size) => Array.Resize(ref m_items, size);

    protected override void ClearItem(int slot)
    {
        if (s_reset != null) s_reset(ref m_items[slot]);
        else m_items[slot] = default;
    }
}
