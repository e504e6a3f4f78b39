namespace Spherefront.Ecs;

/// <summary>Work done per member by <see cref="EcsFilter{TInc1}.Each{TVisitor}(ref TVisitor)"/>.</summary>
public interface IEcsVisitor<T1>
    where T1 : struct
{
    /// <summary>Called once per member; i is its position, for <see cref="EcsFilter.GetEntity(int)"/>.</summary>
    void Visit(int i, ref T1 c1);
}
