namespace Spherefront.Ecs;

/// <summary>Work done per member by <see cref="EcsFilter{TInc1, TInc2, TInc3, TInc4}.Each{TVisitor}(ref TVisitor)"/>.</summary>
public interface IEcsVisitor<T1, T2, T3, T4>
    where T1 : struct
    where T2 : struct
    where T3 : struct
    where T4 : struct
{
    /// <summary>Called once per member; i is its position, for <see cref="EcsFilter.GetEntity(int)"/>.</summary>
    void Visit(int i, ref T1 c1, ref T2 c2, ref T3 c3, ref T4 c4);
}
