using System.Runtime.CompilerServices;

namespace Spherefront.Ecs;

/// <summary>Entities having TInc1 and TInc2 and TInc3 and TInc4; nest <c>.Exclude&lt;…&gt;</c> to rule out components.</summary>
public class EcsFilter<TInc1, TInc2, TInc3, TInc4> : EcsFilter
    where TInc1 : struct
    where TInc2 : struct
    where TInc3 : struct
    where TInc4 : struct
{
    private readonly EcsPool<TInc1> m_pool1;
    // The pool's array, cached to save one indirection per access; refreshed when the pool grows.
    private TInc1[] m_items1;
    private readonly EcsPool<TInc2> m_pool2;
    private TInc2[] m_items2;
    private readonly EcsPool<TInc3> m_pool3;
    private TInc3[] m_items3;
    private readonly EcsPool<TInc4> m_pool4;
    private TInc4[] m_items4;

    internal EcsFilter(EcsWorld world) : this(world, [])
    {
    }

    private protected EcsFilter(EcsWorld world, EcsPoolBase[] exclude)
        : base(world, [world.GetPoolBase<TInc1>(), world.GetPoolBase<TInc2>(), world.GetPoolBase<TInc3>(), world.GetPoolBase<TInc4>()], exclude)
    {
        m_pool1 = world.GetPool<TInc1>();
        m_items1 = m_pool1.Items;
        m_pool2 = world.GetPool<TInc2>();
        m_items2 = m_pool2.Items;
        m_pool3 = world.GetPool<TInc3>();
        m_items3 = m_pool3.Items;
        m_pool4 = world.GetPool<TInc4>();
        m_items4 = m_pool4.Items;
    }

    internal override void OnPoolGrown()
    {
        m_items1 = m_pool1.Items;
        m_items2 = m_pool2.Items;
        m_items3 = m_pool3.Items;
        m_items4 = m_pool4.Items;
    }

    /// <summary>The TInc1 of the member at position i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TInc1 Get1(int i) => ref m_items1[m_slots[i * 4]];

    /// <summary>The TInc2 of the member at position i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TInc2 Get2(int i) => ref m_items2[m_slots[i * 4 + 1]];

    /// <summary>The TInc3 of the member at position i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TInc3 Get3(int i) => ref m_items3[m_slots[i * 4 + 2]];

    /// <summary>The TInc4 of the member at position i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TInc4 Get4(int i) => ref m_items4[m_slots[i * 4 + 3]];

    /// <summary>Also requires the entity to lack TExc1.</summary>
    public class Exclude<TExc1> : EcsFilter<TInc1, TInc2, TInc3, TInc4>
        where TExc1 : struct
    {
        internal Exclude(EcsWorld world) : base(world, [world.GetPoolBase<TExc1>()])
        {
        }
    }

    /// <summary>Also requires the entity to lack TExc1 and TExc2.</summary>
    public class Exclude<TExc1, TExc2> : EcsFilter<TInc1, TInc2, TInc3, TInc4>
        where TExc1 : struct
        where TExc2 : struct
    {
        internal Exclude(EcsWorld world) : base(world, [world.GetPoolBase<TExc1>(), world.GetPoolBase<TExc2>()])
        {
        }
    }
}
