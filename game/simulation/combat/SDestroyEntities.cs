using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>The last system of the frame: destroys every entity marked for destruction; linked scene objects follow at the end of the frame.</summary>
public sealed class SDestroyEntities : IEcsRunSystem
{
    EcsFilter<CDestroy> m_marked = null!;

    public void Run()
    {
        foreach (var i in m_marked)
        {
            m_marked.GetEntity(i).Destroy();
        }
    }
}
