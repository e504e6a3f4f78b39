/*
 * Turns registered canvases into draw commands, and the pointer's state into events. The
 * constructor hooks two stages into the runtime: the input phase lays out if needed, collects
 * layers and feeds the pointer to Events, and the render phase lays out, collects again and emits.
 * Collect is the hinge: it flattens the canvas trees into m_layers, back to front, which Raycast
 * reads from the end and Emit from the start, so what is drawn on top is also hit first. Raycasts
 * and drawing therefore see the hierarchy as it was at the last Collect. Lists and layers are kept
 * as fields and refilled, so these methods must not overlap on two threads.
 */
using System.Numerics;
using Spherefront.Engine.Platform;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.UI;

/// <summary>
/// The user interface of one runtime: lays canvases out, raycasts and delivers pointer events in the input
/// phase, and appends the canvases to the frame in the render phase. Made on demand by the first canvas.
/// </summary>
public sealed class UiSystem
{
    /// <summary>At or below this alpha a graphic or a text run is not drawn (it still takes its place in layouts).</summary>
    public const float INVISIBLE_ALPHA = 0.001f;

    readonly EngineRuntime m_runtime;
    readonly List<Canvas> m_canvases = new();
    readonly List<DrawLayer> m_layers = new();
    /// <summary>
    /// Layers made so far, reused by later Collects; the first m_layerCount of them are in use.
    /// </summary>
    readonly List<DrawLayer> m_layerPool = new();
    /// <summary>
    /// Last mesh built for the canvas of a world-space layer, kept so that EmitWorld can skip the
    /// upload when nothing changed.
    /// </summary>
    readonly Dictionary<Canvas, Mesh> m_worldMeshes = new();
    readonly List<Vector3> m_wPos = new();
    readonly List<Color> m_wCol = new();
    bool m_layoutDirty = true;
    /// <summary>
    /// Screen size of the last layout; a different size now makes InputPhase lay out again even
    /// when nothing was marked dirty.
    /// </summary>
    Vector2 m_laidOutFor;
    int m_layerCount;

    public EventSystem Events { get; }

    UiSystem(EngineRuntime runtime)
    {
        m_runtime = runtime;
        // Events gets its hits through this callback, which reads m_layers; InputPhase must
        // therefore collect before it calls Process.
        Events = new EventSystem(RaycastTop);
        runtime.AddInputStage(InputPhase);
        runtime.AddRenderStage(RenderPhase);
    }

    /// <summary>
    /// The constructor adds input and render stages, so a second instance on the same runtime would
    /// run both phases twice; going through the service lookup prevents that.
    /// </summary>
    public static UiSystem For(EngineRuntime runtime) => runtime.GetOrAddService(r => new UiSystem(r));

    /// <summary>
    /// Unlike For, this does not create the system, so a mere query adds no stages to the runtime.
    /// </summary>
    public static UiSystem? Find(EngineRuntime? runtime) => runtime?.GetService<UiSystem>();

    /// <summary>Whether the pointer is over (or pressing) a user-interface graphic; game input checks this first.</summary>
    public static bool IsPointerOverUi(EngineRuntime? runtime = null) =>
        Find(runtime ?? EngineRuntime.Current)?.Events.IsPointerOverUi ?? false;

    internal static IFontMetrics FontsFor(EngineRuntime? runtime) => runtime?.Backend.Fonts ?? FallbackFontMetrics.Instance;

    public IFontMetrics Fonts => FontsFor(m_runtime);
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    internal void Register(Canvas c)
    {
        // Registering twice keeps one entry; a duplicate would be walked, drawn and hit twice.
        if (!m_canvases.Contains(c)) m_canvases.Add(c);
        m_layoutDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        m_canvases.Remove(c);
        m_worldMeshes.Remove(c);
    }

    public void MarkLayoutDirty() => m_layoutDirty = true;

    Vector2 ScreenSize => new(m_runtime.Screen.Width, m_runtime.Screen.Height);

    /// <summary>Fits root canvases to the screen and runs every layout group.</summary>
    public void UpdateLayout()
    {
        var screen = ScreenSize;
        // Roots are fitted before nested canvases, whatever order they registered in, and layout
        // groups run after both loops, so they start from fitted canvases.
        foreach (var c in m_canvases) if (c.IsRootCanvas) c.FitToScreen(screen.X, screen.Y);
        foreach (var c in m_canvases) if (!c.IsRootCanvas) c.FitToScreen(screen.X, screen.Y);
        foreach (var c in m_canvases)
            if (c.IsRootCanvas) LayoutPass.Run(c.RectTransform);
        // Cleared last, so a mark made while the passes above run does not ask for another pass.
        m_layoutDirty = false;
        m_laidOutFor = screen;
    }

    void InputPhase()
    {
        // The last render laid everything out; only changes made since then need another pass.
        if (m_layoutDirty || ScreenSize != m_laidOutFor) UpdateLayout();
        // Needed even when the layout is unchanged: objects may have been hidden, destroyed or
        // faded since the last render collected them.
        Collect();
        var input = m_runtime.Input;
        var screen = m_runtime.Screen;
        Events.Process(new PointerSample(input.PointerPosition, input.PointerHeld, input.PointerInside, screen.Height, screen.Dpi, input.ScrollDelta));
    }

    void RenderPhase(RenderFrame frame)
    {
        // Unconditional, unlike in InputPhase, so changes made by event handlers or game code
        // after the input phase show in this same frame.
        UpdateLayout();
        Collect();
        Emit(frame);
    }

    // ---- draw list ----

    internal sealed class DrawLayer
    {
        public Canvas Canvas = null!;
        public int Order;
        public int Sequence;
        /// <summary>
        /// Taken from the root canvas; world layers are skipped by Raycast and drawn by EmitWorld.
        /// </summary>
        public bool World;
        public readonly List<DrawItem> Items = new();
    }

    internal struct DrawItem
    {
        public Graphic Graphic;
        /// <summary>
        /// Product of the canvas group alphas above the graphic; the graphic's own tint is
        /// multiplied in when drawing.
        /// </summary>
        public float Alpha;
        public bool Blocks;
        public Rect? Clip; // world space (screen pixels, y up, for screen canvases)
    }

    readonly List<Graphic> m_graphicsScratch = new();

    /// <summary>Walks every root canvas in hierarchy order into draw layers, sorted back to front.</summary>
    internal void Collect()
    {
        m_layers.Clear();
        m_layerCount = 0;
        foreach (var c in m_canvases)
        {
            // Nested canvases are reached by walking down from their root, so starting from them
            // here would collect their graphics twice.
            if (!c.IsRootCanvas || !c.IsActiveAndEnabled) continue;
            var layer = NewLayer(c, c.SortingOrder);
            Walk(c.RectTransform, layer, 1f, true, null);
        }
        // List.Sort does not keep equal elements in order, so Sequence must settle ties between
        // layers of the same sorting order.
        m_layers.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    DrawLayer NewLayer(Canvas c, int order)
    {
        if (m_layerCount == m_layerPool.Count) m_layerPool.Add(new DrawLayer());
        var layer = m_layerPool[m_layerCount++];
        layer.Canvas = c;
        layer.Order = order;
        // The count is already raised, so the first layer adds 1. A second layer on creation order
        // 2 gets 2050 and a third on creation order 3 gets 3075, which puts it on top. Creation
        // order decides as long as one Collect makes no more than 1024 layers.
        layer.Sequence = c.CreationOrder * 1024 + m_layerCount; // stable and later-created on top
        layer.World = c.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;
        layer.Items.Clear();
        m_layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Visits a parent before its children and siblings in order, so later items paint over earlier
    /// ones. Layer, alpha, blocking and clip are passed by value: a change made here reaches the
    /// subtree below but not the siblings.
    /// </summary>
    void Walk(Transform t, DrawLayer layer, float alpha, bool blocks, Rect? clip)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyRequested) return;
        // The canvas that opened the layer is excluded, or a root with OverrideSorting would open
        // a second layer for itself.
        if (t != layer.Canvas.Transform && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true } nested)
        {
            // A pop-up (an opened drop-down list) escapes the scroll masks it was opened in.
            layer = NewLayer(nested, nested.SortingOrder);
            // Alpha and raycast blocking still carry over from the parents; the clip alone is
            // dropped.
            clip = null;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            // With a parent alpha of 0.5 and a group alpha of 0.5 the result is 0.25, or 0.5 when
            // the group ignores its parents. Without that flag, a parent that blocks no raycasts
            // cannot be overruled from below.
            if (group.IgnoreParentGroups) { alpha = group.Alpha; blocks = group.BlocksRaycasts; }
            else { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; }
        }
        // One scratch list serves the whole recursion because its content is copied into the layer
        // before the children are walked.
        m_graphicsScratch.Clear();
        obj.GetComponents(m_graphicsScratch);
        foreach (var g in m_graphicsScratch)
            if (g.IsActiveAndEnabled) layer.Items.Add(new DrawItem { Graphic = g, Alpha = alpha, Blocks = blocks, Clip = clip });
        // A mask clips what is beneath it, not its own graphic.
        if (t is RectTransform rt && obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            var r = WorldBounds(rt);
            // Nested masks intersect, so an inner mask can narrow the visible area but not widen
            // it.
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), layer, alpha, blocks, clip);
    }

    /// <summary>
    /// Takes the smallest and largest x and y of the four corners, so a rotated mask clips to its
    /// upright bounding box. Depth is ignored.
    /// </summary>
    static Rect WorldBounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return Rect.MinMax(min, max);
    }

    // ---- hit testing ----

    /// <summary>Every graphic at a pixel (y up), top first. Hidden, non-blocking and non-target graphics are skipped.</summary>
    public List<RaycastResult> RaycastAll(Vector2 pixel)
    {
        var hits = new List<RaycastResult>();
        Raycast(pixel, hits, firstOnly: false);
        return hits;
    }

    // Asked every frame for the pointer: one kept list instead of a new one each time.
    readonly List<RaycastResult> m_topHit = new(1);

    /// <summary>
    /// Gives the default result when nothing is hit. The list is emptied again before returning so
    /// that it does not keep a graphic alive between calls.
    /// </summary>
    RaycastResult RaycastTop(Vector2 pixel)
    {
        m_topHit.Clear();
        Raycast(pixel, m_topHit, firstOnly: true);
        var top = m_topHit.Count > 0 ? m_topHit[0] : default;
        m_topHit.Clear();
        return top;
    }

    void Raycast(Vector2 pixel, List<RaycastResult> hits, bool firstOnly)
    {
        int depth = 0;
        // Both loops run backwards because the last layer, and the last item in it, is painted on
        // top.
        for (int l = m_layers.Count - 1; l >= 0; l--)
        {
            var layer = m_layers[l];
            if (layer.World) continue;
            for (int i = layer.Items.Count - 1; i >= 0; i--)
            {
                var item = layer.Items[i];
                var g = item.Graphic;
                // The layers are a snapshot, so a graphic can be destroyed after it was collected
                // and still be listed here.
                if (!g.RaycastTarget || !item.Blocks || g.IsDestroyed) continue;
                if (item.Clip is { } clip && !clip.Contains(pixel)) continue;
                // Screen canvases have world units equal to pixels, so the pixel serves as a world
                // point; the inverse transform lets HitTest ignore scale and rotation.
                var local = g.RectTransform.WorldToLocal(new Vector3(pixel, 0));
                if (!g.HitTest(local)) continue;
                // Depth counts hits, not items passed over: the topmost hit gets 0, the next 1.
                hits.Add(new RaycastResult(g, pixel, depth++));
                if (firstOnly) return;
            }
        }
    }

    // ---- drawing ----

    void Emit(RenderFrame frame)
    {
        float screenH = ScreenSize.Y;
        foreach (var layer in m_layers)
        {
            if (layer.World) continue;
            foreach (var item in layer.Items) EmitScreen(frame, item, screenH);
        }
        EmitWorld(frame);
    }

    /// <summary>
    /// Gives left, top, width and height with y down. On a screen 1920 high, a clip from y 100 to
    /// 300 starts at 1920 - 300 = 1620 and is 200 high.
    /// </summary>
    static Vector4? PixelClip(Rect? clip, float screenH) =>
        clip is { } c ? new Vector4(c.XMin, screenH - c.YMax, c.Width, c.Height) : null;

    void EmitScreen(RenderFrame frame, DrawItem item, float screenH)
    {
        var g = item.Graphic;
        var m = g.RectTransform.LocalToWorldMatrix;
        // The lengths of the matrix's first two rows are the scales of the local x and y axes,
        // whatever the rotation.
        float scaleX = new Vector3(m.M11, m.M12, m.M13).Length();
        float scaleY = new Vector3(m.M21, m.M22, m.M23).Length();
        var tint = g.Tint;
        float alpha = item.Alpha;
        if (alpha <= INVISIBLE_ALPHA) return;
        var clip = PixelClip(item.Clip, screenH);
        if (g is Text text)
        {
            EmitText(frame, text, m, scaleY, tint, alpha, clip, screenH);
            return;
        }
        var verts = g.GetVertices(MathF.Max(scaleX, scaleY));
        if (verts.Count < 3) return;
        int start = frame.UiVertices.Count;
        var mul = new Color(tint.R, tint.G, tint.B, tint.A * alpha);
        // Unchanged graphic, place and colour: the very triangles of last frame.
        var emitted = g.Emitted;
        // The key holds everything ToPixel depends on: vertices, matrix, colour and screen height.
        // An input added to ToPixel must join it, or stale triangles would be drawn.
        if (!emitted.Matches(g.VerticesVersion, m, mul, screenH))
        {
            var into = emitted.Vertices;
            into.Clear();
            for (int i = 0; i + 2 < verts.Count; i += 3)
            {
                var a = ToPixel(verts[i], m, mul, screenH);
                var b = ToPixel(verts[i + 1], m, mul, screenH);
                var c = ToPixel(verts[i + 2], m, mul, screenH);
                into.Add(a);
                // Swapping the last two corners reverses the winding without changing the
                // triangle's shape.
                if (WoundClockwise(a.Position, b.Position, c.Position, yDown: true)) { into.Add(c); into.Add(b); }
                else { into.Add(b); into.Add(c); }
            }
            emitted.Remember(g.VerticesVersion, m, mul, screenH);
        }
        frame.UiVertices.AddRange(emitted.Vertices);
        int count = frame.UiVertices.Count - start;
        var tex = g.Texture;
        var cmds = frame.UiCommands;
        if (cmds.Count > 0)
        {
            var last = cmds[^1];
            // Extends the previous command when texture and clip agree and the vertices follow on
            // directly: 6 vertices from 0 and then 12 from 6 become one command of 18. Only the
            // last command is considered, since joining an earlier one would change the paint
            // order.
            if (last.Kind == UiCommandKind.Triangles && ReferenceEquals(last.Texture, tex) && last.Clip == clip && last.VertexStart + last.VertexCount == start)
            {
                last.VertexCount += count;
                cmds[^1] = last;
                return;
            }
        }
        cmds.Add(new UiCommand { Kind = UiCommandKind.Triangles, VertexStart = start, VertexCount = count, Texture = tex, Clip = clip });
    }

    /// <summary>
    /// Whether a triangle turns clockwise as the viewer sees it, in axes with y down (screen pixels) or up
    /// (canvas units). Shape builders wind as they please; every triangle is drawn counter-clockwise.
    /// </summary>
    static bool WoundClockwise(Vector2 a, Vector2 b, Vector2 c, bool yDown)
    {
        // For (0,0), (1,0), (0,1) the cross product is 1: clockwise with y down, counter-clockwise
        // with y up. A triangle without area gives 0 and counts as not clockwise.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        return yDown ? cross > 0 : cross < 0;
    }

    static UiVertex ToPixel(UiVertex v, Matrix4x4 m, Color mul, float screenH)
    {
        var w = Vector3.Transform(new Vector3(v.Position, 0), m);
        return new UiVertex { Position = new Vector2(w.X, screenH - w.Y), Color = v.Color * mul, Uv = v.Uv };
    }

    void EmitText(RenderFrame frame, Text text, Matrix4x4 m, float scaleY, Color tint, float alpha, Vector4? clip, float screenH)
    {
        var layout = text.Layout;
        var origin = text.BlockTopLeft(layout);
        float height = text.RectTransform.Rect.Height;
        var baseColor = text.Color;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            // The first line is drawn even if it is too tall. Half a unit of slack absorbs
            // rounding: in a height of 100, a line ending at 100.4 stays and one ending at 100.6
            // ends the loop.
            if (text.TruncateVertically && li > 0 && line.Top + line.Height > height + 0.5f) break;
            foreach (var run in line.Runs)
            {
                // A run's own colour replaces the text's colour but not its fade: alphas of 0.5
                // and 0.5 give 0.25.
                var c = run.Color is { } rc ? rc.WithAlpha(rc.A * baseColor.A) : baseColor;
                c = c * tint;
                c = c.WithAlpha(c.A * alpha);
                if (c.A <= INVISIBLE_ALPHA || string.IsNullOrWhiteSpace(run.Text)) continue; // still took its width in the layout
                var w = Vector3.Transform(new Vector3(origin.X + run.X, origin.Y - line.Top, 0), m);
                frame.UiCommands.Add(new UiCommand
                {
                    Kind = UiCommandKind.Text,
                    Text = run.Text,
                    TextPosition = new Vector2(w.X, screenH - w.Y),
                    TextSize = text.FontSize * scaleY,
                    TextColor = c,
                    Bold = text.Bold || run.Bold,
                    Clip = clip,
                });
            }
        }
    }

    /// <summary>
    /// Compares exactly, without tolerance. The count is checked first so that the loop cannot
    /// index past the mesh's positions.
    /// </summary>
    static bool SameMesh(Mesh mesh, List<Vector3> positions, List<Color> colors)
    {
        if (mesh.Positions.Length != positions.Count) return false;
        for (int i = 0; i < positions.Count; i++)
            if (mesh.Positions[i] != positions[i] || mesh.Colors[i] != colors[i]) return false;
        return true;
    }

    /// <summary>
    /// World-space canvases become one unlit, transparent mesh each (in the canvas's local space, facing
    /// the canvas's forward), added to every 3D pass.
    /// </summary>
    void EmitWorld(RenderFrame frame)
    {
        foreach (var layer in m_layers)
        {
            if (!layer.World) continue;
            var canvasT = layer.Canvas.RootCanvas.RectTransform;
            // Vertices are stored relative to the root canvas, so moving the whole canvas changes
            // the draw's World matrix and needs no new mesh.
            var toCanvas = canvasT.WorldToLocalMatrix;
            m_wPos.Clear();
            m_wCol.Clear();
            foreach (var item in layer.Items)
            {
                // Text is left out of world-space meshes, which carry positions and colours but no
                // glyphs.
                if (item.Graphic is Text || item.Alpha <= INVISIBLE_ALPHA) continue;
                var g = item.Graphic;
                var m = g.RectTransform.LocalToWorldMatrix * toCanvas;
                // A constant scale, where screen canvases derive theirs from the matrix.
                var verts = g.GetVertices(64f);
                var tint = g.Tint;
                var mul = new Color(tint.R, tint.G, tint.B, tint.A * item.Alpha);
                for (int i = 0; i + 2 < verts.Count; i += 3)
                {
                    var a = Vector3.Transform(new Vector3(verts[i].Position, 0), m);
                    var b = Vector3.Transform(new Vector3(verts[i + 1].Position, 0), m);
                    var c = Vector3.Transform(new Vector3(verts[i + 2].Position, 0), m);
                    m_wPos.Add(a); m_wCol.Add(verts[i].Color * mul);
                    if (!WoundClockwise(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y), yDown: false)) { m_wPos.Add(b); m_wCol.Add(verts[i + 1].Color * mul); m_wPos.Add(c); m_wCol.Add(verts[i + 2].Color * mul); }
                    else { m_wPos.Add(c); m_wCol.Add(verts[i + 2].Color * mul); m_wPos.Add(b); m_wCol.Add(verts[i + 1].Color * mul); }
                }
            }
            // A mesh cached earlier stays in the dictionary and can be reused once the canvas
            // shows something again.
            if (m_wPos.Count == 0) continue;
            if (!m_worldMeshes.TryGetValue(layer.Canvas, out var mesh))
            {
                mesh = new Mesh { Name = "ui:" + layer.Canvas.Name };
                m_worldMeshes[layer.Canvas] = mesh;
            }
            // Health bars rarely change from one frame to the next; re-upload only when they do.
            if (!SameMesh(mesh, m_wPos, m_wCol))
            {
                var positions = m_wPos.ToArray();
                var normals = new Vector3[positions.Length];
                Array.Fill(normals, -Vector3.UnitZ);
                var indices = new int[positions.Length];
                // Corners are not shared between triangles, so the indices simply count up.
                for (int i = 0; i < indices.Length; i++) indices[i] = i;
                mesh.Set(positions, normals, m_wCol.ToArray(), null, indices);
            }
            var draw = new MeshDraw { Mesh = mesh, World = canvasT.LocalToWorldMatrix, Color = Color.White, Unlit = true, Transparent = true };
            foreach (var pass in frame.Passes) pass.Draws.Add(draw);
        }
    }
}
