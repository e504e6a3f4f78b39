/*
 * Checks how cameras and renderers in a scene become the passes and draws that the backend
 * receives. Tests of drawing build a scene, run a frame and then read the backend's last frame,
 * since a change shows there only after the next RunFrame. Several of them remove, re-enable or
 * alter renderers between frames, to check that the draw order holds and that renderers whose
 * slots moved are still followed. Others check, without running a frame, when a material is copied
 * and which links SetLowDetail accepts.
 */
using System.Numerics;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.Tests;

public class RenderExtractionTests
{
    /// <summary>
    /// Takes no runtime, so a test calls TestRuntime.Create first; the order of calls is also the
    /// draw order that the tests expect.
    /// </summary>
    static MeshRenderer MakeRenderer(string name, Vector3 position, Mesh mesh)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Transform.Position = position;
        return r;
    }

    [Fact]
    public void Each_camera_gets_a_pass_in_depth_order_with_the_visible_renderers()
    {
        var rt = TestRuntime.Create(out var backend);
        var mesh = Primitives.UvSphere(1f);
        var front = new SceneObject("front").AddComponent<Camera>();
        // Created first but with the higher depth, so its pass must come second; with a null clear
        // colour that pass clears nothing.
        front.Depth = 1;
        front.ClearColor = null;
        var back = new SceneObject("back").AddComponent<Camera>();
        back.ClearColor = new Color(0.1f, 0.2f, 0.3f);
        foreach (var c in new[] { front, back }) c.Transform.Position = new Vector3(0, 0, -10);

        var seen = MakeRenderer("seen", Vector3.Zero, mesh);
        seen.SharedMaterial = new Material(new Color(1, 0, 0), unlit: true);
        // Both cameras stand at z -10 and look towards +z, so z -20 is behind them.
        MakeRenderer("behind", new Vector3(0, 0, -20), mesh);
        MakeRenderer("far left", new Vector3(-500, 0, 0), mesh);
        // Centre outside the view but the sphere reaches in: it is drawn.
        var edge = MakeRenderer("edge", new Vector3(-6.2f, 0, 0), mesh);
        edge.Transform.LocalScale = new Vector3(3, 3, 3);
        var hiddenLayer = MakeRenderer("other layer", Vector3.Zero, mesh);
        hiddenLayer.SceneObject.Layer = 8;
        // With bit 8 cleared the front camera skips the object on layer 8, while the back camera,
        // whose mask is untouched, still draws it.
        front.CullingMask = ~(1 << 8);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.LookAt(new Vector3(0, -1, 0));
        sun.Intensity = 0.5f;

        rt.RunFrame();
        var frame = backend.LastFrame!;
        Assert.Equal(2, frame.Passes.Count);
        Assert.Equal(back.ClearColor, frame.Passes[0].ClearColor);
        Assert.Equal(back.ClearColor!.Value, frame.ClearColor);
        Assert.Null(frame.Passes[1].ClearColor);
        // The back camera draws "seen", "edge" and "other layer"; the front one loses the last.
        // "behind" and "far left" are culled from both.
        Assert.Equal(3, frame.Passes[0].Draws.Count);
        Assert.Equal(2, frame.Passes[1].Draws.Count);
        var draw = frame.Passes[1].Draws[0];
        Assert.Same(mesh, draw.Mesh);
        Assert.Equal(new Color(1, 0, 0), draw.Color);
        Assert.True(draw.Unlit);
        Assert.Equal(seen.Transform.LocalToWorldMatrix, draw.World);
        Assert.True(Vector3.Distance(-Vector3.UnitY, frame.Passes[0].LightDirection) < 1e-4f);
        // Intensity is multiplied into the colour: the untouched light's red of 1 times 0.5.
        Assert.Equal(0.5f, frame.Passes[0].LightColor.R, 4);
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_are_not_drawn()
    {
        var rt = TestRuntime.Create(out var backend);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var mesh = Primitives.Box();
        var a = MakeRenderer("a", Vector3.Zero, mesh);
        var b = MakeRenderer("b", Vector3.Zero, mesh);
        // Two separate switches: the component's own flag and its object's active state. Only b is
        // switched back on later, so exactly one draw returns.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        rt.RunFrame();
        Assert.Empty(backend.LastFrame!.Passes[0].Draws);
        b.SceneObject.SetActive(true);
        rt.RunFrame();
        Assert.Single(backend.LastFrame!.Passes[0].Draws);
    }

    [Fact]
    public void Draws_keep_enable_order_through_removals_and_re_enables()
    {
        var rt = TestRuntime.Create(out var backend);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var mesh = Primitives.Box();
        var rs = new List<MeshRenderer>();
        // Steps of 0.1 in x give each renderer its own world matrix, which is how DrawnOrder finds
        // the renderer a draw came from.
        for (int i = 0; i < 8; i++) rs.Add(MakeRenderer("r" + i, new Vector3(i * 0.1f, 0, 0), mesh));
        int[] DrawnOrder() => backend.LastFrame!.Passes[0].Draws
            .Select(d => rs.FindIndex(r => r.Transform.LocalToWorldMatrix == d.World)).ToArray();

        rt.RunFrame();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, DrawnOrder());

        // 0, 1 and 5 leave, and 3 leaves and rejoins behind 7, so the others keep their order: 2,
        // 4, 6, 7, 3.
        Objects.DestroyImmediate(rs[1].SceneObject);
        rs[5].Enabled = false;
        rs[3].Enabled = false;
        rs[3].Enabled = true;   // re-enabled in the same frame: it joins at the end
        Objects.DestroyImmediate(rs[0].SceneObject);
        rt.RunFrame();
        Assert.Equal(new[] { 2, 4, 6, 7, 3 }, DrawnOrder());
        Assert.Equal(new[] { rs[2], rs[4], rs[6], rs[7], rs[3] }, RenderWorld.Of(rt).Renderers);

        // Removing the last one and one whose slot moved in the sweep both still take effect.
        rs[3].Enabled = false;
        // Renderer 6 now sits at index 2 of the list, so removing it by its first index would hit
        // the wrong entry. 5 rejoins at the end.
        rs[6].Enabled = false;
        rs[5].Enabled = true;
        rt.RunFrame();
        Assert.Equal(new[] { 2, 4, 7, 5 }, DrawnOrder());
    }

    [Fact]
    public void Changing_one_renderers_colour_leaves_renderers_sharing_its_material_alone()
    {
        TestRuntime.Create();
        var shared = new Material(Color.White);
        var template = SceneObject.CreateTemplate("unit");
        var r = template.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        var one = Objects.Instantiate(template).GetComponent<MeshRenderer>()!;
        var two = Objects.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Setting Color first gives this renderer its own copy of the material, so neither its
        // sibling nor the shared material changes.
        one.Color = new Color(0, 0, 1);
        Assert.Equal(new Color(0, 0, 1), one.SharedMaterial.Color);
        Assert.Equal(Color.White, two.SharedMaterial.Color);
        Assert.Equal(Color.White, shared.Color);

        // A template with its own material hands each copy a private one.
        r.Color = new Color(1, 0, 0);
        var three = Objects.Instantiate(template).GetComponent<MeshRenderer>()!;
        three.Color = new Color(0, 1, 0);
        // The copy turned green and the template stays red, so the two don't hold the same
        // material object.
        Assert.Equal(new Color(1, 0, 0), r.SharedMaterial.Color);
    }

    [Fact]
    public void Each_draw_takes_the_look_its_size_on_screen_asks_for_and_the_smallest_are_left_out()
    {
        var rt = TestRuntime.Create(out var backend);
        var full = Primitives.UvSphere(1f);
        var cheap = Primitives.Box();
        // Drawn with no triangles at all: below its scale the object is a speck.
        var none = new Mesh { Name = "none" };
        // The limit is in pixels per unit: below 40 the box replaces the sphere, and below 10 the
        // empty mesh replaces the box, so the looks form a chain.
        full.SetLowDetail(cheap, 40f);
        cheap.SetLowDetail(none, 10f);
        var wide = new SceneObject("wide").AddComponent<Camera>();
        wide.Transform.Position = new Vector3(0, 0, -10);
        // The same lens over a quarter of the screen's height: everything spans a quarter of the pixels.
        var inset = new SceneObject("inset").AddComponent<Camera>();
        inset.Transform.Position = new Vector3(0, 0, -10);
        inset.Viewport = new Vector4(0, 0, 0.25f, 0.25f);
        inset.Depth = 1;

        // 60 degrees over 960 pixels: a unit spans 831 pixels at distance 1, so 83 at 10, 21 at 40, 5 at 160.
        MakeRenderer("near", new Vector3(0, 0, 0), full);
        MakeRenderer("middle", new Vector3(0, 0, 30), full);
        MakeRenderer("far", new Vector3(0, 0, 150), full);
        var big = MakeRenderer("far but four times as large", new Vector3(0, 0, 150), full);
        big.Transform.LocalScale = new Vector3(4f);

        rt.RunFrame();
        var passes = backend.LastFrame!.Passes;
        // Wide camera: near has 83 pixels per unit and stays full, middle has 21 and takes the
        // box, far has 5.2 and is left out, and the large one has 5.2 × 4, about 21, so the box
        // again.
        Assert.Equal([full, cheap, cheap], passes[0].Draws.Select(d => d.Mesh));
        // The inset sees a quarter of that: near falls to 21 and takes the box, while the others
        // fall to about 5, 1 and 5, all below 10.
        Assert.Equal([cheap], passes[1].Draws.Select(d => d.Mesh));
        var world = RenderWorld.Of(rt);
        // Both counts add up the passes of the frame: 2 + 1 boxes here, 1 + 3 left out below.
        Assert.Equal(3, world.LastLowDetailCount);
        Assert.Equal(4, world.LastTooSmallCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_low_detail_look_needs_a_positive_finite_scale(float below)
    {
        var mesh = Primitives.Box();
        // NaN compares false with any number, so a plain check for below <= 0 would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetLowDetail(Primitives.Quad(), below));
        Assert.Null(mesh.LowDetail);
    }

    [Fact]
    public void A_mesh_cannot_stand_in_for_itself_through_a_chain()
    {
        var a = Primitives.Box();
        var b = Primitives.Quad();
        a.SetLowDetail(b, 20f);
        // Accepting this would close the loop a, b, a, and following the chain to a cheaper look
        // would have no end. Both refusals must leave the existing links as they were.
        Assert.Throws<ArgumentException>(() => b.SetLowDetail(a, 10f));
        Assert.Throws<ArgumentException>(() => a.SetLowDetail(a, 10f));
        Assert.Same(b, a.LowDetail);
        Assert.Null(b.LowDetail);
        // Null removes the look, and the scale of 0, which is refused along with a mesh, does no
        // harm here.
        a.SetLowDetail(null, 0f);
        Assert.Null(a.LowDetail);
    }

    [Fact]
    public void A_renderer_follows_its_objects_layer_while_drawn_while_switched_off_and_after_others_leave()
    {
        var rt = TestRuntime.Create(out var backend);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Bit 31 is the sign bit of the int mask, so layer 31 also tests the topmost layer.
        cam.CullingMask = ~(1 << 31);
        var mesh = Primitives.Box();
        var a = MakeRenderer("a", Vector3.Zero, mesh);
        var b = MakeRenderer("b", Vector3.Zero, mesh);
        var c = MakeRenderer("c", Vector3.Zero, mesh);
        string[] Drawn()
        {
            rt.RunFrame();
            // The three share one mesh, so x tells them apart: -1 is a, 0 is b and 1 is c.
            return backend.LastFrame!.Passes[0].Draws.Select(d => d.World.Translation.X switch { < -0.5f => "a", > 0.5f => "c", _ => "b" }).ToArray();
        }
        a.Transform.Position = new Vector3(-1, 0, 0);
        c.Transform.Position = new Vector3(1, 0, 0);

        a.SceneObject.Layer = 31;
        Assert.Equal(["b", "c"], Drawn());
        b.Enabled = false;
        // b changes layer while switched off, so enabling it must pick up the new layer, not the
        // one it was last drawn with.
        b.SceneObject.Layer = 31;
        a.SceneObject.Layer = 0;
        b.Enabled = true;
        Assert.Equal(["a", "c"], Drawn());
        // a leaves a hole that the next frame closes; c's slot moves and must keep following its object.
        a.Enabled = false;
        Assert.Equal(["c"], Drawn());
        // If this change went to the slot c had before a left, c would still be drawn.
        c.SceneObject.Layer = 31;
        b.SceneObject.Layer = 0;
        Assert.Equal(["b"], Drawn());
    }

    [Fact]
    public void A_drawn_renderer_shows_its_latest_mesh_and_material_while_drawn_switched_off_and_after_others_leave()
    {
        var rt = TestRuntime.Create(out var backend);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Mesh box = Primitives.Box(), sphere = Primitives.UvSphere(0.5f);
        var red = new Material(new Color(1, 0, 0));
        var a = MakeRenderer("a", new Vector3(-1, 0, 0), box);
        var b = MakeRenderer("b", Vector3.Zero, box);
        var c = MakeRenderer("c", new Vector3(1, 0, 0), box);
        c.SharedMaterial = red;
        (Mesh mesh, Color color, bool unlit)[] Drawn()
        {
            rt.RunFrame();
            return backend.LastFrame!.Passes[0].Draws.Select(d => (d.Mesh, d.Color, d.Unlit)).ToArray();
        }
        Assert.Equal([(box, Color.White, false), (box, Color.White, false), (box, red.Color, false)], Drawn());

        b.Mesh = sphere;
        b.SharedMaterial = new Material(Color.Black, unlit: true);
        // The first read of its own material makes a copy: a later colour change is drawn, the shared one keeps its own.
        c.Material.Color = new Color(0, 1, 0);
        Assert.Equal([(box, Color.White, false), (sphere, Color.Black, true), (box, new Color(0, 1, 0), false)], Drawn());
        Assert.Equal(new Color(1, 0, 0), red.Color);

        a.Enabled = false;
        a.Mesh = sphere;
        a.Material = new Material(new Color(0.5f, 0.5f, 0.5f));
        a.Enabled = true;
        // Without a mesh b isn't drawn but keeps its place in the order, so it comes first again
        // once it gets one. a was switched off and on, so it now follows c.
        b.Mesh = null;
        Assert.Equal([(box, new Color(0, 1, 0), false), (sphere, new Color(0.5f, 0.5f, 0.5f), false)], Drawn());

        // c's hole closes and a's slot moves: it must keep following its renderer.
        c.Enabled = false;
        // Called only for its frame: the gap left by c must close before a changes, or a's moved
        // slot would not be tested.
        Drawn();
        a.Mesh = box;
        a.SharedMaterial = red;
        b.Mesh = box;
        Assert.Equal([(box, Color.Black, true), (box, red.Color, false)], Drawn());

        // A copy of a renderer with its own material draws its own copy of it.
        c.Enabled = true;
        var copy = Objects.Instantiate(c.SceneObject).GetComponent<MeshRenderer>()!;
        // The clone starts with its own copy of c's material, so painting it black leaves c green;
        // being enabled last, it is drawn last.
        copy.Material.Color = Color.Black;
        Assert.Equal(new Color(0, 1, 0), c.Color);
        Assert.Equal([(box, Color.Black, true), (box, red.Color, false), (box, new Color(0, 1, 0), false), (box, Color.Black, false)], Drawn());
    }
}
