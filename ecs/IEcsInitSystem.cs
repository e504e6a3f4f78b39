/*
 * Start-up hook of a system; every PreInit runs before any Init.
 */
namespace Spherefront.Ecs;

public interface IEcsInitSystem : IEcsSystem
{
    void Init();
}
