/*
 * Checks what canvases put into a rendered frame: vertices, batches, text runs, clips and
 * world-space meshes. Each test builds a small scene on the fixture, runs a frame and reads the
 * result from the backend's last frame. Screen output is in pixels with y down, so expected y
 * values are 960 minus the canvas value in pixels. Several tests also run further frames to show
 * when a cached mesh is kept and when it is rebuilt.
 */
using System.Numerics;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class RenderTests
{
    /// <summary>
    /// A command holds no vertices of its own, just a range in the list shared by the whole frame.
    /// </summary>
    static List<UiVertex> Vertices(RenderFrame frame, UiCommand cmd) =>
        frame.UiVertices.GetRange(cmd.VertexStart, cmd.VertexCount);

    [Fact]
    public void A_screen_canvas_scales_from_the_reference_and_flips_to_y_down_pixels()
    {
        using var f = new UiFixture(CanvasScaleMode.ScaleWithScreenSize);
        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 4); // 540 × 960 against 1080 × 1920
        var img = f.Box("A", 100, 200, 300, 400); // canvas units
        f.Runtime.RunFrame();
        var tri = f.Frame.UiCommands.Single(c => c.Kind == UiCommandKind.Triangles);
        var pts = Vertices(f.Frame, tri).Select(v => v.Position).ToList();
        Assert.Equal(50f, pts.Min(p => p.X), 3);
        Assert.Equal(200f, pts.Max(p => p.X), 3);
        // The box's upper edge is at 200 + 400 = 600 units, which is 300 pixels up and so 660 down
        // from the top. Its lower edge at 200 units gives 860.
        Assert.Equal(960f - 300f, pts.Min(p => p.Y), 3);
        Assert.Equal(960f - 100f, pts.Max(p => p.Y), 3);
        _ = img;
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_tint_multiplies_colour()
    {
        using var f = new UiFixture();
        var outer = f.Box("Outer", 0, 0, 100, 100);
        outer.Color = new Color(1, 1, 1, 0.5f);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Box("Inner", 0, 0, 10, 10, outer.Transform);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        inner.Tint = new Color(0.5f, 1, 1);
        f.Runtime.RunFrame();
        var verts = f.Frame.UiVertices;
        // Each plain box is two triangles, so six vertices. The parent is drawn before its child,
        // which is why the first six belong to the outer box.
        Assert.Equal(12, verts.Count);
        // The outer box has 0.5 from its colour times 0.5 from its group.
        Assert.All(verts.Take(6), v => Assert.Equal(0.25f, v.Color.A, 4));
        // The inner alpha is the two groups multiplied, 0.5 × 0.4 = 0.2. The outer image's own
        // colour alpha does not reach the child, or this would be 0.1.
        Assert.All(verts.Skip(6), v => { Assert.Equal(0.2f, v.Color.A, 4); Assert.Equal(0.5f, v.Color.R, 4); });
        // Same texture, consecutive: one batch.
        Assert.Single(f.Frame.UiCommands);
    }

    [Fact]
    public void Fully_transparent_groups_draw_nothing()
    {
        using var f = new UiFixture();
        var a = f.Box("A", 0, 0, 100, 100);
        a.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        f.Runtime.RunFrame();
        // With alpha 0 the graphic is left out altogether, not sent as invisible triangles.
        Assert.Empty(f.Frame.UiCommands);
    }

    [Fact]
    public void Text_is_drawn_at_pixel_size_with_spans_in_place()
    {
        using var f = new UiFixture(CanvasScaleMode.ScaleWithScreenSize);
        var rt = UiObjects.Create("Label", f.Canvas.Transform);
        // Pins the label to the screen's upper-left corner, so the first run starts at pixel (0,
        // 0) once y is flipped.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(1000, 100);
        var t = rt.SceneObject.AddComponent<Text>();
        t.FontSize = 40; // 20 px on screen
        t.Value = "ab<color=#00000000>cd</color><color=red>ef</color> <color=#12>x";
        f.Runtime.RunFrame();
        var texts = f.Frame.UiCommands.Where(c => c.Kind == UiCommandKind.Text).ToList();
        // The transparent span gives no command, and the malformed tag is drawn as ordinary
        // characters together with the space before it.
        Assert.Equal(["ab", "ef", " <color=#12>x"], texts.Select(c => c.Text));
        Assert.All(texts, c => Assert.Equal(20f, c.TextSize, 3));
        Assert.Equal(Vector2.Zero, texts[0].TextPosition);
        // "cd" is invisible but still pushes "ef" 2 chars × 10 px further.
        Assert.Equal(new Vector2(40, 0), texts[1].TextPosition);
        Assert.Equal(new Color(1, 0, 0), texts[1].TextColor);
    }

    [Fact]
    public void Mesh_modifiers_run_after_the_graphic_builds_and_on_every_rebuild()
    {
        using var f = new UiFixture();
        var img = f.Box("A", 0, 0, 100, 100);
        var mod = img.SceneObject.AddComponent<RedModifier>();
        f.Runtime.RunFrame();
        Assert.All(f.Frame.UiVertices, v => Assert.Equal(new Color(1, 0, 0), v.Color));
        Assert.Equal(1, mod.Calls);
        f.Runtime.RunFrame();
        Assert.Equal(1, mod.Calls); // cached while nothing changed
        // A colour change must rebuild the mesh, and the modifier has to run again or the fresh
        // vertices would show black instead of red.
        img.Color = Color.Black;
        f.Runtime.RunFrame();
        Assert.Equal(2, mod.Calls);
        ((RectTransform)img.Transform).SizeDelta = new Vector2(50, 50);
        f.Runtime.RunFrame();
        Assert.Equal(3, mod.Calls);
    }

    /// <summary>
    /// Each name needs a matching case in Apply, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new() { "nothing", "move", "parent moves", "tint", "colour", "group alpha", "resize", "screen" };

    /// <summary>
    /// Two nested boxes, so a change to the holder also tests whether the child's kept vertices are
    /// brought up to date. The group is added here so that Apply can find it later.
    /// </summary>
    static (Image image, RectTransform holder) Scene(UiFixture f)
    {
        var holderImage = f.Box("Holder", 20, 30, 300, 300);
        var image = f.Box("A", 10, 20, 100, 60, holderImage.Transform);
        image.SceneObject.AddComponent<CanvasGroup>();
        return (image, (RectTransform)holderImage.Transform);
    }

    static void Apply(UiFixture f, Image image, RectTransform holder, string change)
    {
        var rt = (RectTransform)image.Transform;
        switch (change)
        {
            case "nothing": break;
            case "move": rt.AnchoredPosition += new Vector2(7, -3); break;
            case "parent moves": holder.AnchoredPosition += new Vector2(0, 11); break;
            case "tint": image.Tint = new Color(0.5f, 1, 1); break;
            case "colour": image.Color = new Color(0, 1, 0); break;
            case "group alpha": image.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 0.3f; break;
            case "resize": rt.SizeDelta = new Vector2(40, 80); break;
            // A new screen size changes the canvas scale, so the vertices of both boxes must
            // change although neither box was touched.
            case "screen": f.Backend.Screen = new ScreenInfo(600, 1000, f.Backend.Screen.Dpi); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Guards the caching of drawn graphics: the same change is applied to a scene that has already
    /// been drawn and to one that has not, and both must give equal vertices. A kind of change that
    /// fails to refresh the cache shows up as a difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_graphic_drawn_again_after_a_change_matches_one_drawn_fresh_in_that_state(string change)
    {
        using var kept = new UiFixture(CanvasScaleMode.ScaleWithScreenSize);
        var (image, holder) = Scene(kept);
        // The scene must have been drawn before the change, otherwise there would be no kept
        // vertices to go stale.
        kept.Runtime.RunFrames(2);
        Apply(kept, image, holder, change);
        kept.Runtime.RunFrame();

        // Building this fixture makes its runtime the current one, so the first scene has run its
        // last frame by now. Its vertices are still read below from its own backend.
        using var fresh = new UiFixture(CanvasScaleMode.ScaleWithScreenSize);
        var (freshImage, freshHolder) = Scene(fresh);
        Apply(fresh, freshImage, freshHolder, change);
        fresh.Runtime.RunFrame();

        // Two quads are expected. Without this count, two empty frames would also compare equal.
        Assert.Equal(12, fresh.Frame.UiVertices.Count);
        Assert.Equal(fresh.Frame.UiVertices, kept.Frame.UiVertices);
    }

    /// <summary>
    /// Counts its calls so a test can tell a rebuild from a cached mesh, and overwrites the colours
    /// so it is visible that it ran after the graphic filled the list.
    /// </summary>
    sealed class RedModifier : ViewComponent, IMeshModifier
    {
        public int Calls;
        public void ModifyMesh(List<UiVertex> vertices)
        {
            Calls++;
            for (int i = 0; i < vertices.Count; i++) { var v = vertices[i]; v.Color = new Color(1, 0, 0); vertices[i] = v; }
        }
    }

    [Fact]
    public void A_masked_graphic_carries_the_mask_as_its_clip_in_pixels()
    {
        using var f = new UiFixture();
        var mask = f.Box("Mask", 10, 20, 100, 50);
        mask.SceneObject.AddComponent<RectMask>();
        f.Box("Inside", 0, 0, 300, 300, mask.Transform);
        f.Runtime.RunFrame();
        var cmds = f.Frame.UiCommands;
        // The two boxes cannot share a batch because their clips differ. The mask's own image is
        // drawn unclipped.
        Assert.Equal(2, cmds.Count);
        Assert.Null(cmds[0].Clip);
        // The clip is x, y, width and height with y down. The mask's upper edge is at 20 + 50 = 70
        // units, so the clip starts at 960 - 70 = 890.
        Assert.Equal(new Vector4(10, 960 - 70, 100, 50), cmds[1].Clip);
    }

    [Fact]
    public void World_canvases_become_unlit_transparent_meshes_in_each_pass()
    {
        using var f = new UiFixture();
        var world = UiFactory.CreateWorldCanvas("Bar", null, new Vector2(100, 20));
        world.Transform.LocalPosition = new Vector3(1, 2, 3);
        world.Transform.LocalScale = new Vector3(0.01f);
        var fill = UiFactory.Panel(world.Transform, Color.White);
        fill.RectTransform.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        RenderPass3D pass = null!;
        // The callback adds a new pass in each frame, so the variable refers to the pass of the
        // latest frame when the asserts read it.
        f.Runtime.AddSceneRenderer(fr => { pass = new RenderPass3D(); fr.Passes.Add(pass); });
        f.Runtime.RunFrame();
        var draw = Assert.Single(pass.Draws);
        Assert.True(draw.Unlit && draw.Transparent);
        Assert.Equal(new Vector3(1, 2, 3), draw.World.Translation);
        // The 100 unit canvas is centred on its origin and runs from -50 to 50, so a half fill
        // from the left ends at 0. Positions stay in canvas units because the 0.01 scale is in the
        // draw's world matrix.
        Assert.Equal(-50f, draw.Mesh.Positions.Min(p => p.X), 3);
        Assert.Equal(0f, draw.Mesh.Positions.Max(p => p.X), 3);
        Assert.Empty(f.Frame.UiCommands);
        int version = draw.Mesh.Version;
        f.Runtime.RunFrame();
        Assert.Equal(version, pass.Draws[0].Mesh.Version); // unchanged bars are not uploaded again
        fill.FillAmount = 0.25f;
        f.Runtime.RunFrame();
        // A different fill changes the geometry, so the mesh must get a new version or the old bar
        // would stay on screen.
        Assert.NotEqual(version, pass.Draws[0].Mesh.Version);
    }
}
