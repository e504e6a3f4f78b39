namespace Spherefront.Ecs;

/// <summary>Runs before any system's Init.</summary>
public interface IEcsPreInitSystem : IEcsSystem
{
    void PreInit();
}
