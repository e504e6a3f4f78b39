using System.Numerics;
using Spherefront.Engine.Platform;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// Turns a pass's draws into instanced batches over one instance array: opaque copies grouped by mesh and
/// lighting (colour travels per instance, so it splits nothing), then the transparent ones from far to near.
/// A software GL pays for every call, so transparent copies of one mesh are drawn together by default,
/// at the place of the farthest of them; small glows that overlap then mix in a slightly different order.
/// </summary>
public sealed class DrawBatcher
{
    const long INDEX_MASK = 0x7FFFFFFF;

    readonly List<DrawBatch> m_batches = new();
    InstanceData[] m_instances = new InstanceData[256];
    long[] m_opaqueKeys = new long[256];
    float[] m_depths = new float[64];
    int[] m_depthItems = new int[64];
    readonly Dictionary<long, int> m_groupOfKey = new();
    readonly List<int> m_groupCounts = new();
    readonly List<int> m_groupFirstItem = new();
    int[] m_groupCursor = new int[16];

    /// <summary>Transparent copies of one mesh wait for each other (true) or only join their direct neighbours in depth order.</summary>
    public bool GroupTransparentByMesh { get; set; } = true;

    public IReadOnlyList<DrawBatch> Batches => m_batches;
    /// <summary>Instance data of all batches; valid up to <see cref="InstanceCount"/>.</summary>
    public InstanceData[] Instances => m_instances;
    public int InstanceCount { get; private set; }

    static long KeyOf(Mesh mesh, bool unlit) => ((long)mesh.Id << 1) | (unlit ? 1L : 0L);

    public void Build(List<MeshDraw> draws, in Matrix4x4 view)
    {
        m_batches.Clear();
        InstanceCount = 0;
        if (m_instances.Length < draws.Count) m_instances = new InstanceData[Math.Max(draws.Count, m_instances.Length * 2)];
        BuildOpaque(draws);
        BuildTransparent(draws, view);
    }

    void BuildOpaque(List<MeshDraw> draws)
    {
        if (m_opaqueKeys.Length < draws.Count) m_opaqueKeys = new long[Math.Max(draws.Count, m_opaqueKeys.Length * 2)];
        int n = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Transparent || d.Mesh is not { Indices.Length: > 0 }) continue;
            // Mesh and lighting first, then the draw's own index: the order is stable and the sort compares numbers only.
            m_opaqueKeys[n++] = (KeyOf(d.Mesh, d.Unlit) << 31) | (uint)i;
        }
        Array.Sort(m_opaqueKeys, 0, n);
        int k = 0;
        while (k < n)
        {
            long group = m_opaqueKeys[k] >> 31;
            int first = InstanceCount;
            var head = draws[(int)(m_opaqueKeys[k] & INDEX_MASK)];
            while (k < n && m_opaqueKeys[k] >> 31 == group)
                Append(draws[(int)(m_opaqueKeys[k++] & INDEX_MASK)]);
            m_batches.Add(new DrawBatch(head.Mesh, head.Unlit, false, first, InstanceCount - first));
        }
    }

    void BuildTransparent(List<MeshDraw> draws, in Matrix4x4 view)
    {
        int n = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (!d.Transparent || d.Mesh is not { Indices.Length: > 0 }) continue;
            if (m_depths.Length <= n)
            {
                Array.Resize(ref m_depths, n * 2);
                Array.Resize(ref m_depthItems, n * 2);
            }
            // Distance from the eye, measured in view space so it works for either handedness; farthest first.
            m_depths[n] = -Vector3.Transform(d.World.Translation, view).LengthSquared();
            m_depthItems[n++] = i;
        }
        if (n == 0) return;
        Array.Sort(m_depths, m_depthItems, 0, n);
        if (GroupTransparentByMesh) GroupByMesh(draws, n);
        else JoinNeighbours(draws, n);
    }

    void JoinNeighbours(List<MeshDraw> draws, int n)
    {
        int k = 0;
        while (k < n)
        {
            var head = draws[m_depthItems[k]];
            long key = KeyOf(head.Mesh, head.Unlit);
            int first = InstanceCount;
            while (k < n && KeyOf(draws[m_depthItems[k]].Mesh, draws[m_depthItems[k]].Unlit) == key)
                Append(draws[m_depthItems[k++]]);
            m_batches.Add(new DrawBatch(head.Mesh, head.Unlit, true, first, InstanceCount - first));
        }
    }

    void GroupByMesh(List<MeshDraw> draws, int n)
    {
        m_groupOfKey.Clear();
        m_groupCounts.Clear();
        m_groupFirstItem.Clear();
        for (int k = 0; k < n; k++)
        {
            var d = draws[m_depthItems[k]];
            long key = KeyOf(d.Mesh, d.Unlit);
            if (!m_groupOfKey.TryGetValue(key, out int g))
            {
                g = m_groupCounts.Count;
                m_groupOfKey[key] = g;
                m_groupCounts.Add(0);
                m_groupFirstItem.Add(m_depthItems[k]);
            }
            m_groupCounts[g]++;
        }
        if (m_groupCursor.Length < m_groupCounts.Count) m_groupCursor = new int[m_groupCounts.Count * 2];
        int start = InstanceCount;
        for (int g = 0; g < m_groupCounts.Count; g++)
        {
            var head = draws[m_groupFirstItem[g]];
            m_batches.Add(new DrawBatch(head.Mesh, head.Unlit, true, start, m_groupCounts[g]));
            m_groupCursor[g] = start;
            start += m_groupCounts[g];
        }
        for (int k = 0; k < n; k++)
        {
            var d = draws[m_depthItems[k]];
            int slot = m_groupCursor[m_groupOfKey[KeyOf(d.Mesh, d.Unlit)]]++;
            m_instances[slot] = new InstanceData { World = d.World, Tint = d.Color.ToVector4() };
        }
        InstanceCount = start;
    }

    void Append(in MeshDraw d) => m_instances[InstanceCount++] = new InstanceData { World = d.World, Tint = d.Color.ToVector4() };
}
