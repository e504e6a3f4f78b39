namespace Spherefront.Engine.Motion;

/// <summary>The enabled virtual cameras of one runtime, for the brains to choose from.</summary>
internal sealed class VirtualCameraRegistry
{
    readonly List<VirtualCamera> m_cameras = new();
    long m_activations;

    public static VirtualCameraRegistry Of(EngineRuntime runtime) => runtime.GetOrAddService(_ => new VirtualCameraRegistry());

    public void Add(VirtualCamera camera)
    {
        camera.m_activation = ++m_activations;
        if (!m_cameras.Contains(camera)) m_cameras.Add(camera);
    }

    public void Remove(VirtualCamera camera) => m_cameras.Remove(camera);

    /// <summary>The highest priority wins; among equals, the one enabled last.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in m_cameras)
                if (best == null || c.Priority > best.Priority || c.Priority == best.Priority && c.m_activation > best.m_activation)
                    best = c;
            return best;
        }
    }
}
