using Raylib_cs;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// The frame's UI vertices in one buffer write; a few vertex arrays take turns so a frame never rewrites
/// one the GL may still be reading for an earlier frame.
/// </summary>
public sealed unsafe class UiVertexBuffer : IDisposable
{
    const int RING = 4;
    const int FLOAT_TYPE = 0x1406;
    const int UNSIGNED_BYTE_TYPE = 0x1401;

    readonly uint[] m_vao = new uint[RING], m_vbo = new uint[RING];
    readonly int[] m_capacity = new int[RING];
    readonly uint m_position, m_uv, m_color;
    int m_current = -1;

    public UiVertexBuffer(int positionLocation, int uvLocation, int colorLocation)
    {
        m_position = (uint)positionLocation;
        m_uv = (uint)uvLocation;
        m_color = (uint)colorLocation;
    }

    /// <summary>Writes the vertices into the next buffer; <see cref="Bind"/> makes it current for <see cref="Draw"/>.</summary>
    public void Upload(UiBatchVertex[] vertices, int count)
    {
        m_current = (m_current + 1) % RING;
        int slot = m_current;
        if (m_vao[slot] == 0) m_vao[slot] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao[slot]);
        int bytes = count * UiBatchVertex.SIZE;
        if (m_capacity[slot] < bytes)
        {
            if (m_vbo[slot] != 0) Rlgl.UnloadVertexBuffer(m_vbo[slot]);
            m_capacity[slot] = Math.Max(bytes * 3 / 2, 4096 * UiBatchVertex.SIZE);
            m_vbo[slot] = Rlgl.LoadVertexBuffer(null, m_capacity[slot], true);
            // A new buffer: point the array's attributes at it.
            Rlgl.SetVertexAttribute(m_position, 2, FLOAT_TYPE, false, UiBatchVertex.SIZE, 0);
            Rlgl.EnableVertexAttribute(m_position);
            Rlgl.SetVertexAttribute(m_uv, 2, FLOAT_TYPE, false, UiBatchVertex.SIZE, UiBatchVertex.UV_OFFSET);
            Rlgl.EnableVertexAttribute(m_uv);
            Rlgl.SetVertexAttribute(m_color, 4, UNSIGNED_BYTE_TYPE, true, UiBatchVertex.SIZE, UiBatchVertex.COLOR_OFFSET);
            Rlgl.EnableVertexAttribute(m_color);
        }
        fixed (UiBatchVertex* data = vertices)
            if (bytes > 0) Rlgl.UpdateVertexBuffer(m_vbo[slot], data, bytes, 0);
    }

    public void Bind() => Rlgl.EnableVertexArray(m_vao[m_current]);

    public static void Draw(int first, int count) => Rlgl.DrawVertexArray(first, count);

    public void Dispose()
    {
        for (int i = 0; i < RING; i++)
        {
            if (m_vbo[i] != 0) Rlgl.UnloadVertexBuffer(m_vbo[i]);
            if (m_vao[i] != 0) Rlgl.UnloadVertexArray(m_vao[i]);
            m_vbo[i] = m_vao[i] = 0;
            m_capacity[i] = 0;
        }
    }
}
