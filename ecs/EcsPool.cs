namespace Spherefront.Ecs;

internal sealed class EcsPool<T> : EcsPoolBase where T : struct
{
    internal T[] Items;

    internal EcsPool(int entityCapacity, int slotCapacity)
        : base(EcsComponentType<T>.Id, typeof(T), entityCapacity, slotCapacity)
    {
        Items = new T[slotCapacity];
    }

    protected override void GrowItems(int size) => Array.Resize(ref Items, size);

    protected override void ClearItem(int slot) => Items[slot] = default;
}
