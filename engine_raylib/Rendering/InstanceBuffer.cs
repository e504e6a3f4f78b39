using Raylib_cs;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// Vertex buffers for per-instance data that live as long as the renderer. Raylib's own instanced draw
/// makes and deletes a buffer on every call; here each pass writes all its instances once. A few
/// buffers take turns, so a pass never rewrites one the GL may still be reading for an earlier frame.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    // Two passes a frame still leave a frame of slack.
    const int RING = 6;

    readonly uint[] m_ids = new uint[RING];
    readonly int[] m_capacity = new int[RING];
    int m_current = -1;

    /// <summary>The buffer the last <see cref="Upload"/> wrote.</summary>
    public uint Id => m_current < 0 ? 0 : m_ids[m_current];

    /// <returns>The buffer written, to point instance attributes at.</returns>
    public uint Upload(InstanceData[] instances, int count)
    {
        m_current = (m_current + 1) % RING;
        int bytes = Math.Max(1, count) * InstanceData.SIZE;
        fixed (InstanceData* data = instances)
        {
            if (m_capacity[m_current] < bytes)
            {
                if (m_ids[m_current] != 0) Rlgl.UnloadVertexBuffer(m_ids[m_current]);
                // Room to grow, so a scene that gets busier does not reallocate every frame.
                int capacity = Math.Max(bytes * 3 / 2, 64 * InstanceData.SIZE);
                m_ids[m_current] = Rlgl.LoadVertexBuffer(null, capacity, true);
                m_capacity[m_current] = capacity;
            }
            if (count > 0) Rlgl.UpdateVertexBuffer(m_ids[m_current], data, count * InstanceData.SIZE, 0);
        }
        return m_ids[m_current];
    }

    public void Dispose()
    {
        for (int i = 0; i < RING; i++)
        {
            if (m_ids[i] != 0) Rlgl.UnloadVertexBuffer(m_ids[i]);
            m_ids[i] = 0;
            m_capacity[i] = 0;
        }
    }
}
