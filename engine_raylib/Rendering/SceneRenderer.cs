using System.Numerics;
using Raylib_cs;
using Spherefront.Engine.Platform;
using Spherefront.Engine.Rendering;
using EngineMesh = Spherefront.Engine.Rendering.Mesh;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws the 3D passes: opaque draws grouped by mesh and surface (instanced where a group is big
/// enough to pay for the instance buffer), then transparent draws back to front without depth writes.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Groups at least this large are drawn with one instanced call.</summary>
    public int InstancingThreshold { get; set; } = 8;

    readonly MeshShader m_single;
    readonly MeshShader m_instanced;
    readonly List<GpuMesh> m_uploaded = new();
    readonly List<int> m_order = new();
    readonly List<float> m_depth = new();
    float[] m_depthKeys = new float[16];
    int[] m_depthItems = new int[16];
    Matrix4x4[] m_instanceBuffer = new Matrix4x4[64];
    int m_framesSinceSweep;
    List<MeshDraw> m_sorting = new();
    readonly Comparison<int> m_bySurface;

    RenderStats m_stats;

    /// <summary>Draw calls issued in the last frame (instanced groups count once).</summary>
    public int DrawCalls => m_stats.DrawCalls;
    /// <summary>What the last frame's 3D passes submitted.</summary>
    public RenderStats Stats => m_stats;
    /// <summary>When set, every draw is also counted under its mesh's name.</summary>
    public MeshTally? Tally { get; set; }

    public SceneRenderer()
    {
        m_single = MeshShader.Create(instanced: false);
        m_instanced = MeshShader.Create(instanced: true);
        m_bySurface = (a, b) => CompareSurface(m_sorting[a], m_sorting[b]);
    }

    public void BeginFrame()
    {
        m_stats = default;
        if (++m_framesSinceSweep >= 120)
        {
            m_framesSinceSweep = 0;
            ReleaseCollectedMeshes();
        }
    }

    /// <param name="targetWidth">Pixel width of the surface being drawn to (window or render texture).</param>
    public void DrawPass(RenderPass3D pass, int targetWidth, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        var vp = pass.Viewport;
        int x = (int)MathF.Round(vp.X * targetWidth), w = (int)MathF.Round(vp.Z * targetWidth);
        int h = (int)MathF.Round(vp.W * targetHeight);
        int y = targetHeight - (int)MathF.Round(vp.Y * targetHeight) - h; // GL counts from the bottom
        if (w <= 0 || h <= 0) return;
        Rlgl.Viewport(x, y, w, h);

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (pass.ClearColor is { } clear)
        {
            var (r, g, b, a) = clear.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: keep what earlier passes drew.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();

        Rlgl.SetMatrixProjection(RaylibMatrix.ProjectionFromEngine(pass.Projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.FromEngine(pass.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        m_single.SetLight(pass.LightDirection, pass.LightColor, pass.Ambient);
        m_instanced.SetLight(pass.LightDirection, pass.LightColor, pass.Ambient);

        var draws = pass.Draws;
        m_order.Clear();
        for (int i = 0; i < draws.Count; i++)
            if (!draws[i].Transparent && draws[i].Mesh is { Indices.Length: > 0 }) m_order.Add(i);
        m_sorting = draws;
        m_order.Sort(m_bySurface);
        DrawOpaque(draws);

        DrawTransparent(pass, draws);

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    static int CompareSurface(in MeshDraw a, in MeshDraw b)
    {
        int c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        if (c != 0) return c;
        c = a.Unlit.CompareTo(b.Unlit);
        if (c != 0) return c;
        c = a.Color.R.CompareTo(b.Color.R);
        if (c != 0) return c;
        c = a.Color.G.CompareTo(b.Color.G);
        if (c != 0) return c;
        c = a.Color.B.CompareTo(b.Color.B);
        return c != 0 ? c : a.Color.A.CompareTo(b.Color.A);
    }

    void DrawOpaque(List<MeshDraw> draws)
    {
        int start = 0;
        while (start < m_order.Count)
        {
            var first = draws[m_order[start]];
            int end = start + 1;
            while (end < m_order.Count && CompareSurface(first, draws[m_order[end]]) == 0) end++;
            var gpu = Prepare(first.Mesh);
            int count = end - start;
            if (count >= InstancingThreshold)
            {
                if (m_instanceBuffer.Length < count) m_instanceBuffer = new Matrix4x4[Math.Max(count, m_instanceBuffer.Length * 2)];
                for (int k = 0; k < count; k++) m_instanceBuffer[k] = RaylibMatrix.FromEngine(draws[m_order[start + k]].World);
                m_instanced.SetSurface(first.Color, first.Unlit);
                DrawInstanced(first.Mesh, gpu, count);
            }
            else
            {
                m_single.SetSurface(first.Color, first.Unlit);
                for (int k = start; k < end; k++) DrawSingle(first.Mesh, gpu, draws[m_order[k]].World);
            }
            start = end;
        }
    }

    void DrawTransparent(RenderPass3D pass, List<MeshDraw> draws)
    {
        m_order.Clear();
        m_depth.Clear();
        for (int i = 0; i < draws.Count; i++)
        {
            if (!draws[i].Transparent || draws[i].Mesh is not { Indices.Length: > 0 }) continue;
            m_order.Add(i);
        }
        if (m_order.Count == 0) return;
        // Distance from the eye, measured in view space so it works for either handedness.
        foreach (var i in m_order)
            m_depth.Add(Vector3.Transform(draws[i].World.Translation, pass.View).LengthSquared());
        if (m_depthKeys.Length < m_order.Count)
        {
            m_depthKeys = new float[m_order.Count * 2];
            m_depthItems = new int[m_order.Count * 2];
        }
        m_depth.CopyTo(m_depthKeys);
        m_order.CopyTo(m_depthItems);
        Array.Sort(m_depthKeys, m_depthItems, 0, m_order.Count);
        Rlgl.DisableDepthMask();
        for (int k = m_order.Count - 1; k >= 0; k--)
        {
            var d = draws[m_depthItems[k]];
            m_single.SetSurface(d.Color, d.Unlit);
            DrawSingle(d.Mesh, Prepare(d.Mesh), d.World);
        }
        Rlgl.EnableDepthMask();
    }

    void DrawSingle(EngineMesh mesh, GpuMesh gpu, in Matrix4x4 world)
    {
        var transform = RaylibMatrix.FromEngine(world);
        foreach (var part in gpu.Parts)
        {
            Raylib.DrawMesh(part, m_single.Material, transform);
            Count(mesh, part, 1);
        }
    }

    unsafe void DrawInstanced(EngineMesh mesh, GpuMesh gpu, int count)
    {
        fixed (Matrix4x4* transforms = m_instanceBuffer)
        {
            foreach (var part in gpu.Parts)
            {
                Raylib.DrawMeshInstanced(part, m_instanced.Material, transforms, count);
                Count(mesh, part, count);
            }
        }
    }

    void Count(EngineMesh mesh, in Raylib_cs.Mesh part, int instances)
    {
        m_stats.DrawCalls++;
        m_stats.Instances += instances;
        m_stats.Vertices += (long)part.VertexCount * instances;
        m_stats.Triangles += (long)part.TriangleCount * instances;
        Tally?.Add(mesh.Name, 1, instances, part.VertexCount, part.TriangleCount);
    }

    /// <summary>Uploads on first use and whenever the mesh's version moved on.</summary>
    GpuMesh Prepare(EngineMesh mesh)
    {
        if (mesh.BackendData is not GpuMesh gpu)
        {
            gpu = new GpuMesh(mesh);
            mesh.BackendData = gpu;
            m_uploaded.Add(gpu);
        }
        if (!gpu.IsCurrent(mesh)) gpu.Upload(mesh);
        return gpu;
    }

    /// <summary>GPU copies of meshes the game dropped would otherwise live until the window closes.</summary>
    void ReleaseCollectedMeshes()
    {
        for (int i = m_uploaded.Count - 1; i >= 0; i--)
        {
            if (m_uploaded[i].Owner.TryGetTarget(out _)) continue;
            m_uploaded[i].Dispose();
            m_uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in m_uploaded) g.Dispose();
        m_uploaded.Clear();
        m_single.Dispose();
        m_instanced.Dispose();
    }
}
