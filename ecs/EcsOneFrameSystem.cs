namespace Spherefront.Ecs;

/// <summary>The step <see cref="EcsSystems.OneFrame{T}"/> adds: removes T from every entity that has it.</summary>
internal sealed class EcsOneFrameSystem<T> : IEcsRunSystem, IEcsOneFrameStep where T : struct
{
    private readonly EcsWorld m_world;

    internal EcsOneFrameSystem(EcsWorld world) => m_world = world;

    public void Run() => m_world.DelAll<T>();

    public override string ToString() => $"OneFrame<{typeof(T).Name}>";
}
