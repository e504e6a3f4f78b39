using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Runs the end-of-frame check of every enabled <see cref="EcsEntityLink"/> of a runtime, in the late
/// update phase after every other late update. One per runtime, on a kept-alive object made when the
/// first link is enabled.
/// </summary>
[RunOrder(int.MaxValue)]
internal sealed class EcsEntityLinkSweeper : ViewComponent
{
    const string OBJECT_NAME = "[EcsEntityLinks]";

    readonly List<EcsEntityLink> m_links = new();
    readonly List<EcsEntityLink> m_snapshot = new();

    internal int LinkCount => m_links.Count;

    internal static void Register(EcsEntityLink link)
    {
        var sweeper = For(link.Runtime);
        sweeper?.m_links.Add(link);
    }

    internal static void Unregister(EcsEntityLink link)
    {
        var runtime = link.Runtime;
        runtime?.GetService<EcsEntityLinkSweeper>()?.m_links.Remove(link);
    }

    static EcsEntityLinkSweeper? For(EngineRuntime? runtime)
    {
        if (runtime == null)
        {
            return null;
        }
        var sweeper = runtime.GetService<EcsEntityLinkSweeper>();
        if (sweeper == null || sweeper.IsDestroyed || sweeper.IsDestroyRequested)
        {
            var previous = EngineRuntime.Current;
            runtime.MakeCurrent();
            try
            {
                var holder = new SceneObject(OBJECT_NAME);
                Objects.KeepAlive(holder);
                sweeper = holder.AddComponent<EcsEntityLinkSweeper>();
                runtime.SetService(sweeper);
            }
            finally
            {
                previous?.MakeCurrent();
            }
        }
        return sweeper;
    }

    protected override void LateUpdate()
    {
        // Callbacks and destruction may enable or disable other links.
        m_snapshot.Clear();
        m_snapshot.AddRange(m_links);
        foreach (var link in m_snapshot)
        {
            if (!link.IsDestroyed && !link.IsDestroyRequested)
            {
                link.CheckAutoDestroy();
            }
        }
        m_snapshot.Clear();
    }
}
