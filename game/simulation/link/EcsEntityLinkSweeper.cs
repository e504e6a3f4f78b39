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

    // In the order they were enabled; a link that goes leaves a hole at its stored place (a unit dies in O(1)),
    // and the holes are squeezed out, order kept, once they are a fair share of the list.
    readonly List<EcsEntityLink?> m_links = new();
    readonly List<EcsEntityLink?> m_snapshot = new();
    int m_holes;

    internal int LinkCount => m_links.Count - m_holes;

    internal static void Register(EcsEntityLink link)
    {
        var sweeper = For(link.Runtime);
        if (sweeper == null)
        {
            return;
        }
        sweeper.Forget(link);
        link.m_sweepSlot = sweeper.m_links.Count;
        link.m_sweeper = sweeper;
        sweeper.m_links.Add(link);
    }

    internal static void Unregister(EcsEntityLink link) => link.m_sweeper?.Forget(link);

    void Forget(EcsEntityLink link)
    {
        if (link.m_sweeper != this)
        {
            return;
        }
        m_links[link.m_sweepSlot] = null;
        m_holes++;
        link.m_sweepSlot = -1;
        link.m_sweeper = null;
    }

    void Squeeze()
    {
        int kept = 0;
        for (int i = 0; i < m_links.Count; i++)
        {
            var link = m_links[i];
            if (link == null)
            {
                continue;
            }
            link.m_sweepSlot = kept;
            m_links[kept++] = link;
        }
        m_links.RemoveRange(kept, m_links.Count - kept);
        m_holes = 0;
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
        if (m_holes > 32 && m_holes * 4 > m_links.Count)
        {
            Squeeze();
        }
        // Callbacks and destruction may enable or disable other links.
        m_snapshot.Clear();
        m_snapshot.AddRange(m_links);
        foreach (var link in m_snapshot)
        {
            if (link != null && !link.IsDestroyed && !link.IsDestroyRequested)
            {
                link.CheckAutoDestroy();
            }
        }
        m_snapshot.Clear();
    }
}
