using System.Numerics;
using System.Runtime.InteropServices;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Rendering;

/// <summary>
/// A runtime's enabled cameras, lights and renderers, and the step that turns them into the
/// frame's 3D passes: one per enabled camera in depth order, with every renderer whose bounding
/// sphere touches the camera's frustum, each drawn with the look its mesh asks for at its size on screen
/// (<see cref="Mesh.LowDetail"/>). Lists and passes are reused, so extraction does not allocate.
/// </summary>
public sealed class RenderWorld
{
    readonly List<Camera> m_cameras = new();
    readonly List<Light> m_lights = new();
    // Removal leaves a hole that the next read sweeps out, keeping enable order without a search.
    readonly List<MeshRenderer?> m_renderers = new();
    // What the extraction reads of each renderer, side by side and kept by the renderer when it changes: the
    // walk over thousands of renderers touches no renderer object, and the layer bit rules out those the camera
    // leaves out (half the battle's, behind the globe) without touching anything else.
    DrawSlot[] m_slots = new DrawSlot[256];
    int m_holes;
    readonly List<RenderPass3D> m_passPool = new();
    readonly List<Camera> m_sorted = new();
    readonly Vector4[] m_planes = new Vector4[6];
    readonly EngineRuntime m_runtime;

    RenderWorld(EngineRuntime runtime) => m_runtime = runtime;

    public static RenderWorld Of(EngineRuntime runtime) => runtime.GetOrAddService(Create);

    static RenderWorld Create(EngineRuntime runtime)
    {
        var world = new RenderWorld(runtime);
        runtime.AddSceneRenderer(world.Extract);
        return world;
    }

    public IReadOnlyList<Camera> Cameras => m_cameras;
    public IReadOnlyList<MeshRenderer> Renderers
    {
        // This is the live list, free of nulls only until the next removal, so read the property
        // again rather than keep the result.
        get { SweepHoles(); return m_renderers!; }
    }
    public IReadOnlyList<Light> Lights => m_lights;
    /// <summary>Draws left out by frustum culling in the last extraction (all passes together).</summary>
    public int LastCulledCount { get; private set; }
    /// <summary>Draws in the last extraction whose mesh asked for a cheaper look than its own (all passes together).</summary>
    public int LastLowDetailCount { get; private set; }
    /// <summary>Draws left out in the last extraction because they were too small on screen for any look.</summary>
    public int LastTooSmallCount { get; private set; }

    /// <summary>
    /// Takes the first match in enable order; camera depth plays no part.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in m_cameras)
                if (c.IsMain) return c;
            return null;
        }
    }

    internal void Add(Camera c) { if (!m_cameras.Contains(c)) m_cameras.Add(c); }
    internal void Remove(Camera c) => m_cameras.Remove(c);
    internal void Add(Light l) { if (!m_lights.Contains(l)) m_lights.Add(l); }
    internal void Remove(Light l) => m_lights.Remove(l);
    internal void Add(MeshRenderer r)
    {
        int slot = m_renderers.Count;
        if (slot == m_slots.Length) Array.Resize(ref m_slots, slot * 2);
        m_slots[slot] = new DrawSlot { Mesh = r.Mesh, Transform = r.Transform, Material = r.SharedMaterial, LayerBit = 1 << r.SceneObject.Layer };
        r.m_worldSlot = slot;
        m_renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int slot = r.m_worldSlot;
        if ((uint)slot >= (uint)m_renderers.Count || !ReferenceEquals(m_renderers[slot], r))
        {
            slot = m_renderers.IndexOf(r);
            if (slot < 0) return;
        }
        m_renderers[slot] = null;
        m_slots[slot] = default;
        r.m_worldSlot = -1;
        m_holes++;
    }

    /// <summary>A drawn renderer's object moved to another layer.</summary>
    internal void LayerChanged(MeshRenderer r, int layer)
    {
        int slot = r.m_worldSlot;
        if (IsDrawn(r, slot)) m_slots[slot].LayerBit = 1 << layer;
    }

    /// <summary>A drawn renderer's mesh or material was set (or its material became its own copy).</summary>
    internal void LookChanged(MeshRenderer r)
    {
        int slot = r.m_worldSlot;
        if (!IsDrawn(r, slot)) return;
        m_slots[slot].Mesh = r.Mesh;
        m_slots[slot].Material = r.SharedMaterial;
    }

    bool IsDrawn(MeshRenderer r, int slot) => (uint)slot < (uint)m_renderers.Count && ReferenceEquals(m_renderers[slot], r);

    void SweepHoles()
    {
        if (m_holes == 0) return;
        m_holes = 0;
        int kept = 0;
        for (int i = 0; i < m_renderers.Count; i++)
        {
            var r = m_renderers[i];
            if (r == null) continue;
            r.m_worldSlot = kept;
            m_slots[kept] = m_slots[i];
            m_renderers[kept++] = r;
        }
        // Cleared, so the tail holds no meshes, transforms or materials of renderers gone.
        Array.Clear(m_slots, kept, m_renderers.Count - kept);
        m_renderers.RemoveRange(kept, m_renderers.Count - kept);
    }

    internal void Extract(RenderFrame frame)
    {
        SweepHoles();
        m_sorted.Clear();
        m_sorted.AddRange(m_cameras);
        // Stable by depth: equal depths keep enable order.
        for (int i = 1; i < m_sorted.Count; i++)
        {
            var c = m_sorted[i];
            int j = i - 1;
            while (j >= 0 && m_sorted[j].Depth > c.Depth) { m_sorted[j + 1] = m_sorted[j]; j--; }
            m_sorted[j + 1] = c;
        }

        var light = m_lights.Count > 0 ? m_lights[0] : null;
        int culled = 0, lowDetail = 0, tooSmall = 0;
        for (int i = 0; i < m_sorted.Count; i++)
        {
            var cam = m_sorted[i];
            if (m_passPool.Count <= i) m_passPool.Add(new RenderPass3D());
            var pass = m_passPool[i];
            pass.View = cam.ViewMatrix;
            pass.Projection = cam.ProjectionMatrix;
            pass.Viewport = cam.Viewport;
            pass.ClearColor = cam.ClearColor;
            if (i == 0 && cam.ClearColor is Color clear) frame.ClearColor = clear;
            if (light != null)
            {
                pass.LightDirection = Vector3.Normalize(light.Transform.Forward);
                var lc = light.Color;
                pass.LightColor = new Color(lc.R * light.Intensity, lc.G * light.Intensity, lc.B * light.Intensity, lc.A);
                pass.Ambient = light.AmbientColor;
            }
            var viewProjection = pass.View * pass.Projection;
            FrustumPlanes(viewProjection, m_planes);
            // Pixels one world unit spans at clip w = 1: the projection's vertical scale over half the view's height.
            float pixelsAtUnitDepth = MathF.Abs(pass.Projection.M22) * 0.5f * m_runtime.Screen.Height * cam.Viewport.W;
            var depthRow = new Vector4(viewProjection.M14, viewProjection.M24, viewProjection.M34, viewProjection.M44);
            int mask = cam.CullingMask;
            var slots = m_slots.AsSpan(0, m_renderers.Count);
            // Draws are written in place, and only the part of last frame's list not written again is cleared,
            // instead of clearing it whole and copying each draw in.
            var drawList = pass.Draws;
            if (drawList.Count < slots.Length) CollectionsMarshal.SetCount(drawList, slots.Length);
            var draws = CollectionsMarshal.AsSpan(drawList);
            int drawn = 0;
            for (int k = 0; k < slots.Length; k++)
            {
                ref readonly var slot = ref slots[k];
                if ((mask & slot.LayerBit) == 0) continue;
                var mesh = slot.Mesh;
                if (mesh == null) continue;
                var world = slot.Transform!.LocalToWorldMatrix;
                float scale = MaxAxisScale(world);
                if (!InFrustum(world.Translation, mesh.BoundingRadius * scale)) { culled++; continue; }
                if (mesh.LowDetail != null)
                {
                    var c = world.Translation;
                    float w = depthRow.X * c.X + depthRow.Y * c.Y + depthRow.Z * c.Z + depthRow.W;
                    var look = mesh.ForScreenScale(w > 1e-6f ? pixelsAtUnitDepth * scale / w : float.PositiveInfinity);
                    if (!ReferenceEquals(look, mesh))
                    {
                        if (look.Indices.Length == 0) { tooSmall++; continue; }
                        lowDetail++;
                        mesh = look;
                    }
                }
                var m = slot.Material!;
                ref var draw = ref draws[drawn++];
                draw.Mesh = mesh;
                draw.World = world;
                draw.Color = m.Color;
                draw.Unlit = m.Unlit;
                draw.Transparent = m.Transparent;
            }
            CollectionsMarshal.SetCount(drawList, drawn);
            frame.Passes.Add(pass);
        }
        LastCulledCount = culled;
        LastLowDetailCount = lowDetail;
        LastTooSmallCount = tooSmall;
    }

    struct DrawSlot
    {
        public Mesh? Mesh;
        public Transform? Transform;
        public Material? Material;
        // The layer as a mask bit; 0 for a hole.
        public int LayerBit;
    }

    /// <summary>The largest axis scale, which bounds a scaled sphere; one square root for the three axes.</summary>
    static float MaxAxisScale(in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    bool InFrustum(Vector3 centre, float radius)
    {
        var planes = m_planes;
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>The six inward planes of a row-vector view-projection with depth 0..1, normalised.</summary>
    internal static void FrustumPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        // These are the matrix columns, since a row vector's clip x is its dot product with c1 and
        // its w with c4. The test -w <= x then becomes c4 + c1 >= 0; for the identity matrix that
        // plane is (1, 0, 0, 1), or x >= -1.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            // Unit normals make the plane equation a true distance, which InFrustum compares with
            // a radius.
            planes[i] = len > 0 ? p / len : p;
        }
    }
}
