/*
 * Lets a system do work in Run, beside other hooks.
 */
namespace Spherefront.Ecs;

public interface IEcsRunSystem : IEcsSystem
{
    void Run();
}
