namespace Spherefront.Ecs;

/// <summary>Runs after every system's Destroy.</summary>
public interface IEcsPostDestroySystem : IEcsSystem
{
    void PostDestroy();
}
