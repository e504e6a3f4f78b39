using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spherefront.Engine.Platform;
using EngineMesh = Spherefront.Engine.Rendering.Mesh;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws the 3D passes. Every mesh goes through one instanced program: <see cref="DrawBatcher"/> groups a
/// pass's draws, the instances go up in one buffer write, and each batch is one call that points the
/// mesh's vertex array at its slice of that buffer. Transparent batches follow the opaque ones without depth writes.
/// All uploads happen in <see cref="Prepare"/>, before any draw: with Mesa's GL thread a large upload waits
/// for the queued work, so the frame's draws must all come after them to run behind the game's back.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const int FLOAT_TYPE = 0x1406;

    readonly MeshShader m_shader;
    readonly List<DrawBatcher> m_batchers = new();
    readonly List<uint> m_instanceIds = new();
    readonly InstanceBuffer m_instances = new();
    int m_prepared;
    readonly List<GpuMesh> m_uploaded = new();
    int m_framesSinceSweep;
    RenderStats m_stats;

    /// <summary>Draw calls issued in the last frame (instanced groups count once).</summary>
    public int DrawCalls => m_stats.DrawCalls;
    /// <summary>What the last frame's 3D passes submitted.</summary>
    public RenderStats Stats => m_stats;
    /// <summary>When set, every draw is also counted under its mesh's name.</summary>
    public MeshTally? Tally { get; set; }
    /// <summary>
    /// Hands the queued work to the GL after about this many triangles (0: never). A software GL only starts
    /// rasterising at a flush, so flushing part way lets its workers fill pixels while the rest is still being set up.
    /// </summary>
    public int FlushEveryTriangles { get; set; }
    long m_lastFlushTriangles;

    /// <summary>How transparent copies are grouped, for every pass.</summary>
    public bool GroupTransparentByMesh { get; set; } = true;

    public SceneRenderer()
    {
        m_shader = MeshShader.Create();
    }

    public void BeginFrame()
    {
        m_stats = default;
        m_lastFlushTriangles = 0;
        if (++m_framesSinceSweep >= 120)
        {
            m_framesSinceSweep = 0;
            ReleaseCollectedMeshes();
        }
    }

    /// <summary>Batches every pass of the frame and uploads its instances and any changed meshes.</summary>
    public void Prepare(IReadOnlyList<RenderPass3D> passes)
    {
        m_prepared = passes.Count;
        for (int i = 0; i < passes.Count; i++)
        {
            if (m_batchers.Count <= i)
            {
                m_batchers.Add(new DrawBatcher());
                m_instanceIds.Add(0);
            }
            var batcher = m_batchers[i];
            batcher.GroupTransparentByMesh = GroupTransparentByMesh;
            long start = Stopwatch.GetTimestamp();
            batcher.Build(passes[i].Draws, passes[i].View);
            long built = Stopwatch.GetTimestamp();
            foreach (var batch in batcher.Batches) Prepare(batch.Mesh);
            long meshes = Stopwatch.GetTimestamp();
            m_instanceIds[i] = batcher.Batches.Count > 0 ? m_instances.Upload(batcher.Instances, batcher.InstanceCount) : 0;
            m_stats.BatchMs += Stopwatch.GetElapsedTime(start, built).TotalMilliseconds;
            m_stats.UploadMs += Stopwatch.GetElapsedTime(meshes).TotalMilliseconds;
        }
    }

    /// <summary>Draws pass <paramref name="index"/> of those given to <see cref="Prepare"/>.</summary>
    /// <param name="targetWidth">Pixel width of the surface being drawn to (window or render texture).</param>
    public void DrawPass(int index, RenderPass3D pass, int targetWidth, int targetHeight)
    {
        if ((uint)index >= (uint)m_prepared) throw new InvalidOperationException("the pass was not prepared this frame");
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

        var batcher = m_batchers[index];
        uint instances = m_instanceIds[index];
        if (batcher.Batches.Count > 0)
        {
            m_shader.BeginPass(RaylibMatrix.ProjectionFromEngine(pass.View * pass.Projection), pass.LightDirection, pass.LightColor, pass.Ambient);
            bool depthWrites = true;
            foreach (var batch in batcher.Batches)
            {
                if (batch.Transparent == depthWrites)
                {
                    depthWrites = !batch.Transparent;
                    if (depthWrites) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                }
                m_shader.SetUnlit(batch.Unlit);
                Draw(batch, instances);
                if (FlushEveryTriangles > 0 && m_stats.Triangles - m_lastFlushTriangles >= FlushEveryTriangles)
                {
                    m_lastFlushTriangles = m_stats.Triangles;
                    GlNative.Flush();
                }
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableShader();
        }

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    void Draw(in DrawBatch batch, uint instances)
    {
        var gpu = (GpuMesh)batch.Mesh.BackendData!;
        foreach (var part in gpu.Parts)
        {
            if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
            // The instance attributes belong to the mesh's vertex array and point at this batch's slice.
            Rlgl.EnableVertexBuffer(instances);
            int offset = batch.First * InstanceData.SIZE;
            for (uint column = 0; column < 4; column++)
                Attribute(ShaderSources.INSTANCE_WORLD_LOCATION + column, offset + (int)column * 16);
            Attribute(ShaderSources.INSTANCE_TINT_LOCATION, offset + InstanceData.TINT_OFFSET);
            Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, batch.Count);
            Count(batch.Mesh, part, batch.Count);
        }
    }

    static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, FLOAT_TYPE, false, InstanceData.SIZE, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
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
        m_instances.Dispose();
        m_shader.Dispose();
    }
}
