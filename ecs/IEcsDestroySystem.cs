/*
 * Teardown hook of a system; every Destroy runs before any PostDestroy.
 */
namespace Spherefront.Ecs;

public interface IEcsDestroySystem : IEcsSystem
{
    void Destroy();
}
