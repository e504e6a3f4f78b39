/*
 * Checks UIGradient at two levels: the byte arithmetic of its static Blend, and the colours that
 * reach the drawn vertices. The Fixture puts an Image, the gradient and a RebuildCounter on one
 * object; the counter is a mesh modifier itself, so its count tells how often the mesh was
 * rebuilt. Changes to the gradient show only after another frame, which Vertices runs before it
 * copies the result.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Ovlan.UIGoodies.Tests;

public class UIGradientTests
{
    sealed class Fixture : IDisposable
    {
        public readonly EngineRuntime Runtime;
        public readonly NullBackend Backend;
        public readonly Image Image;
        public readonly RebuildCounter Builds;
        public readonly UIGradient Gradient;

        public Fixture(float width = 200, float height = 100, Color? color = null)
        {
            Runtime = EngineRuntime.CreateHeadless(out Backend, new EngineOptions { ConsoleLog = false });
            Runtime.MakeCurrent();
            var canvas = UiFactory.CreateCanvas("Canvas");
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var rect = UiObjects.Create("Box", canvas.Transform);
            rect.SizeDelta = new Vector2(width, height);
            Image = rect.SceneObject.AddComponent<Image>();
            Image.Color = color ?? Color.White;
            Gradient = rect.SceneObject.AddComponent<UIGradient>();
            Builds = rect.SceneObject.AddComponent<RebuildCounter>();
            // Builds the first mesh here, so the tests start from a graphic that has already been
            // drawn once.
            Runtime.RunFrame();
        }

        /// <summary>The vertices drawn in the next frame, in window pixels with y down (the top edge has the smallest y).</summary>
        public List<UiVertex> Vertices()
        {
            Runtime.RunFrame();
            return Backend.LastFrame!.UiVertices.ToList();
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>Counts the graphic's rebuilds: every rebuild runs the modifiers.</summary>
    public sealed class RebuildCounter : ViewComponent, IMeshModifier
    {
        public int Count { get; private set; }
        public void ModifyMesh(List<UiVertex> vertices) => Count++;
    }

    static Color32 Bytes(Color c) => Color32.FromColor(c);

    [Fact]
    public void Four_white_corners_without_blending_make_every_vertex_white_and_keep_its_alpha()
    {
        using var f = new Fixture(color: new Color(0.2f, 0.6f, 0.9f, 0.4f));
        var vertices = f.Vertices();
        Assert.NotEmpty(vertices);
        // Without blending the corner colour replaces the vertex's red, green and blue, but the
        // alphas are multiplied: 0.4 times white's full alpha stays 0.4, or 102 as a byte. The
        // expected alpha goes through the same conversion to get the same rounding.
        Assert.All(vertices, v => Assert.Equal(new Color32(255, 255, 255, Bytes(new Color(0, 0, 0, 0.4f)).A), Bytes(v.Color)));
    }

    /// <summary>
    /// The widths are narrower than the height of 100, twice it and ten times it, so a gradient
    /// that depended on the shape would fail.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(200)]
    [InlineData(1000)]
    public void A_vertical_gradient_colours_the_top_edge_red_and_the_bottom_edge_blue_at_any_width(float width)
    {
        using var f = new Fixture(width: width);
        f.Gradient.SetVertical(new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255));
        var vertices = f.Vertices();
        // The edges are taken from the vertices themselves, so the exact float comparisons below
        // hold without a tolerance.
        float top = vertices.Min(v => v.Position.Y), bottom = vertices.Max(v => v.Position.Y);
        Assert.All(vertices.Where(v => v.Position.Y == top), v => Assert.Equal(new Color32(255, 0, 0, 255), Bytes(v.Color)));
        Assert.All(vertices.Where(v => v.Position.Y == bottom), v => Assert.Equal(new Color32(0, 0, 255, 255), Bytes(v.Color)));
        Assert.Contains(vertices, v => v.Position.Y == top);
        Assert.Contains(vertices, v => v.Position.Y == bottom);
    }

    [Fact]
    public void Each_corner_gets_its_own_colour()
    {
        using var f = new Fixture();
        f.Gradient.topLeftColor = new Color32(255, 0, 0, 255);
        f.Gradient.topRightColor = new Color32(0, 255, 0, 255);
        f.Gradient.bottomLeftColor = new Color32(0, 0, 255, 255);
        f.Gradient.bottomRightColor = new Color32(0, 0, 0, 255);
        var vertices = f.Vertices();
        float minX = vertices.Min(v => v.Position.X), maxX = vertices.Max(v => v.Position.X);
        float minY = vertices.Min(v => v.Position.Y), maxY = vertices.Max(v => v.Position.Y);
        // First throws if no vertex sits exactly on the corner. Four different colours make any
        // swap of corners visible, and the smallest y is the top.
        Color32 At(float x, float y) => Bytes(vertices.First(v => v.Position == new Vector2(x, y)).Color);
        Assert.Equal(new Color32(255, 0, 0, 255), At(minX, minY));
        Assert.Equal(new Color32(0, 255, 0, 255), At(maxX, minY));
        Assert.Equal(new Color32(0, 0, 255, 255), At(minX, maxY));
        Assert.Equal(new Color32(0, 0, 0, 255), At(maxX, maxY));
    }

    /// <summary>
    /// Alpha is multiplied in all three modes, as in None: 128 * 128 / 255 = 64. Multiply does the
    /// same to each colour, so 200 * 128 / 255 gives 100. Additive adds and stops at 255, so 200 +
    /// 100 gives 255 while 10 + 1 gives 11.
    /// </summary>
    public static TheoryData<string, byte[], byte[], byte[]> BlendCases => new()
    {
        // mode, own (vertex) colour, gradient colour, expected
        { "Multiply", [10, 128, 200, 77], [255, 255, 255, 255], [10, 128, 200, 77] },
        { "Multiply", [200, 100, 50, 255], [128, 128, 128, 128], [100, 50, 25, 128] },
        { "Additive", [200, 100, 250, 128], [100, 200, 10, 255], [255, 255, 255, 128] },
        { "Additive", [10, 20, 30, 255], [1, 2, 3, 128], [11, 22, 33, 128] },
        { "None", [10, 20, 30, 128], [1, 2, 3, 128], [1, 2, 3, 64] },
    };

    [Theory]
    [MemberData(nameof(BlendCases))]
    public void Blend_modes_follow_their_byte_rules(string mode, byte[] own, byte[] gradient, byte[] expected)
    {
        var result = UIGradient.Blend(new Color32(own[0], own[1], own[2], own[3]), new Color32(gradient[0], gradient[1], gradient[2], gradient[3]),
            Enum.Parse<UIGradient.BlendMode>(mode));
        Assert.Equal(new Color32(expected[0], expected[1], expected[2], expected[3]), result);
    }

    [Fact]
    public void Additive_never_goes_above_255_and_multiply_by_white_changes_nothing_for_any_byte()
    {
        // The steps of 5 and 3 both divide 255, so the loops include 0 and 255, where rounding and
        // overflow matter most.
        for (int a = 0; a < 256; a += 5)
            for (int b = 0; b < 256; b += 3)
            {
                var own = new Color32((byte)a, (byte)b, (byte)(255 - a), (byte)b);
                var added = UIGradient.Blend(own, new Color32((byte)b, (byte)a, 255, 255), UIGradient.BlendMode.Additive)!.Value;
                Assert.Equal(Math.Min(255, a + b), added.R);
                // Blue is (255 - a) + 255, which is never below 255, so it must stick at the limit
                // and not wrap round.
                Assert.Equal(255, added.B);
                Assert.Equal(own, UIGradient.Blend(own, Color32.White, UIGradient.BlendMode.Multiply));
            }
    }

    [Fact]
    public void An_unknown_blend_mode_leaves_the_vertex_colours_alone()
    {
        var own = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        using var f = new Fixture(color: own);
        // The corners are set away from white first, so a gradient that was applied anyway would
        // show in the vertices.
        f.Gradient.SetVertical(new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255));
        f.Gradient.Mode = (UIGradient.BlendMode)7;
        Assert.All(f.Vertices(), v => Assert.Equal(Bytes(own), Bytes(v.Color)));
    }

    [Fact]
    public void Writing_a_colour_rebuilds_the_mesh_only_when_it_changes()
    {
        using var f = new Fixture();
        // Lets any pending rebuild happen before the count is read.
        f.Vertices();
        int builds = f.Builds.Count;
        // White and None are what the gradient already has, so neither write may mark the mesh for
        // a rebuild, even with a frame after them.
        f.Gradient.topLeftColor = Color32.White;
        f.Gradient.Mode = UIGradient.BlendMode.None;
        f.Vertices();
        Assert.Equal(builds, f.Builds.Count);
        f.Gradient.topLeftColor = new Color32(1, 2, 3, 255);
        f.Vertices();
        Assert.Equal(builds + 1, f.Builds.Count);
    }

    [Fact]
    public void A_disabled_gradient_leaves_the_mesh_as_the_graphic_built_it()
    {
        using var f = new Fixture(color: new Color(0, 1, 0));
        f.Gradient.SetVertical(new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255));
        f.Vertices();
        // The last mesh was red to blue, so switching the gradient off must itself cause a rebuild
        // for the Image's green to come back.
        f.Gradient.Enabled = false;
        Assert.All(f.Vertices(), v => Assert.Equal(new Color32(0, 255, 0, 255), Bytes(v.Color)));
    }

    [Fact]
    public void A_graphic_added_after_the_gradient_is_found_on_the_next_need()
    {
        using var runtime = EngineRuntime.CreateHeadless(out _, new EngineOptions { ConsoleLog = false });
        runtime.MakeCurrent();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var rect = UiObjects.Create("Box", canvas.Transform);
        var gradient = rect.SceneObject.AddComponent<UIGradient>();
        // There is no graphic on the object yet, so this write has nothing to rebuild and must not
        // fail.
        gradient.topLeftColor = new Color32(9, 9, 9, 255);
        rect.SceneObject.AddComponent<Image>();
        var builds = rect.SceneObject.AddComponent<RebuildCounter>();
        runtime.RunFrame();
        runtime.RunFrame();
        int before = builds.Count;
        // One more build shows that the gradient now reaches the Image added after it; had it kept
        // its first, empty result, the count would stand still.
        gradient.topLeftColor = new Color32(8, 8, 8, 255);
        runtime.RunFrame();
        Assert.Equal(before + 1, builds.Count);
    }
}
