using System.Numerics;
using Raylib_cs;
using Spherefront.Engine.Platform;
using EngineMesh = Spherefront.Engine.Rendering.Mesh;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws the 3D passes. Every mesh goes through one instanced program: <see cref="DrawBatcher"/> groups a
/// pass's draws, the instances go up in one buffer write, and each batch is one call that points the
/// mesh's vertex array at its slice of that buffer. Transparent batches follow the opaque ones without depth writes.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const int FLOAT_TYPE = 0x1406;

    readonly MeshShader m_shader;
    readonly DrawBatcher m_batcher = new();
    readonly InstanceBuffer m_instances = new();
    readonly List<GpuMesh> m_uploaded = new();
    int m_framesSinceSweep;
    RenderStats m_stats;

    /// <summary>Draw calls issued in the last frame (instanced groups count once).</summary>
    public int DrawCalls => m_stats.DrawCalls;
    /// <summary>What the last frame's 3D passes submitted.</summary>
    public RenderStats Stats => m_stats;
    /// <summary>When set, every draw is also counted under its mesh's name.</summary>
    public MeshTally? Tally { get; set; }
    public DrawBatcher Batcher => m_batcher;

    public SceneRenderer()
    {
        m_shader = MeshShader.Create();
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

        m_batcher.Build(pass.Draws, pass.View);
        if (m_batcher.Batches.Count > 0)
        {
            m_instances.Upload(m_batcher.Instances, m_batcher.InstanceCount);
            m_shader.BeginPass(RaylibMatrix.ProjectionFromEngine(pass.View * pass.Projection), pass.LightDirection, pass.LightColor, pass.Ambient);
            bool depthWrites = true;
            foreach (var batch in m_batcher.Batches)
            {
                if (batch.Transparent == depthWrites)
                {
                    depthWrites = !batch.Transparent;
                    if (depthWrites) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                }
                m_shader.SetUnlit(batch.Unlit);
                Draw(batch);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableShader();
        }

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    void Draw(in DrawBatch batch)
    {
        var gpu = Prepare(batch.Mesh);
        foreach (var part in gpu.Parts)
        {
            if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
            // The instance attributes belong to the mesh's vertex array and point at this batch's slice.
            Rlgl.EnableVertexBuffer(m_instances.Id);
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
