/*
 * Checks how DrawBatcher.Build turns a list of mesh draws and a view matrix into batches, each one
 * a First and Count range into the shared Instances. Triangle and Draw make the input, and the z
 * translation of a draw doubles as a label by which its copy is recognised after sorting. Describe
 * reads the ranges back as mesh name, transparency and z values. Most tests pass the identity as
 * the view, so z is the depth itself. Build has to run before the results are read, and a second
 * Build replaces the results of the first.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend.Rendering;
using Mesh = Spherefront.Engine.Rendering.Mesh;

namespace Spherefront.Engine.RaylibBackend.Tests;

public class DrawBatcherTests
{
    /// <summary>
    /// Set gives the mesh real geometry, which a draw needs to reach a batch: the bare mesh in the
    /// first test gets none. The name is what Describe reports, so meshes in one test need
    /// different names.
    /// </summary>
    static Mesh Triangle(string name)
    {
        var m = new Mesh { Name = name };
        m.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], null, null, [0, 1, 2]);
        return m;
    }

    static MeshDraw Draw(Mesh mesh, float z, Color color, bool transparent = false, bool unlit = false) => new()
    {
        Mesh = mesh,
        World = Matrix4x4.CreateTranslation(0, 0, z),
        Color = color,
        Transparent = transparent,
        Unlit = unlit,
    };

    static readonly Color s_red = new(1, 0, 0), s_blue = new(0, 0, 1);

    /// <summary>
    /// The query is lazy and reads the batcher only when enumerated, so it must be consumed before
    /// the next Build.
    /// </summary>
    static IEnumerable<(string Mesh, bool Transparent, float[] Z)> Describe(DrawBatcher b) =>
        b.Batches.Select(batch => (batch.Mesh.Name, batch.Transparent,
            Enumerable.Range(batch.First, batch.Count).Select(i => b.Instances[i].World.Translation.Z).ToArray()));

    [Fact]
    public void Opaque_copies_of_a_mesh_share_one_batch_whatever_their_colour_and_keep_their_tints()
    {
        Mesh a = Triangle("a"), b = Triangle("b");
        // Five draws should give three batches: lit a (z 1 and 3), unlit a (z 4) and b (z 2).
        // Colour does not split a batch, but the unlit flag does, and the mesh without geometry
        // yields nothing.
        var draws = new List<MeshDraw>
        {
            Draw(a, 1, s_red), Draw(b, 2, s_red), Draw(a, 3, s_blue), Draw(a, 4, s_red, unlit: true), Draw(new Mesh { Name = "empty" }, 5, s_red),
        };
        var batcher = new DrawBatcher();
        batcher.Build(draws, Matrix4x4.Identity);

        var batches = batcher.Batches;
        Assert.Equal(3, batches.Count);
        var lit = Assert.Single(batches, x => x.Mesh == a && !x.Unlit);
        Assert.Equal(2, lit.Count);
        // Draw order inside a batch follows the frame's order; each copy keeps its own tint.
        Assert.Equal(new[] { 1f, 3f }, Enumerable.Range(lit.First, 2).Select(i => batcher.Instances[i].World.Translation.Z));
        Assert.Equal(s_red.ToVector4(), batcher.Instances[lit.First].Tint);
        Assert.Equal(s_blue.ToVector4(), batcher.Instances[lit.First + 1].Tint);
        Assert.Single(batches, x => x.Mesh == a && x.Unlit);
        Assert.Single(batches, x => x.Mesh == b);
        // Two lit copies of a, one unlit and one b make four; the empty mesh adds no instance
        // either.
        Assert.Equal(4, batcher.InstanceCount);
    }

    [Fact]
    public void Transparent_copies_follow_the_opaque_ones_grouped_by_mesh_at_their_farthest_member()
    {
        Mesh glow = Triangle("glow"), ring = Triangle("ring"), solid = Triangle("solid");
        // The opaque draw sits in the middle of the list and is the nearest of all, so neither
        // list order nor depth alone would put it first.
        var draws = new List<MeshDraw>
        {
            Draw(glow, 2, s_red, transparent: true), Draw(ring, 9, s_red, transparent: true), Draw(solid, 1, s_red),
            Draw(glow, 7, s_blue, transparent: true), Draw(ring, 4, s_blue, transparent: true), Draw(glow, 5, s_red, transparent: true),
        };
        var batcher = new DrawBatcher();
        batcher.Build(draws, Matrix4x4.Identity);

        var described = Describe(batcher).ToList();
        Assert.Equal(3, described.Count);
        Assert.Equal(("solid", false), (described[0].Mesh, described[0].Transparent));
        // The ring's farthest copy (9) is farther than the glow's (7): rings go first; each batch far to near.
        Assert.Equal(("ring", true), (described[1].Mesh, described[1].Transparent));
        Assert.Equal(new[] { 9f, 4f }, described[1].Z);
        Assert.Equal(("glow", true), (described[2].Mesh, described[2].Transparent));
        Assert.Equal(new[] { 7f, 5f, 2f }, described[2].Z);
    }

    [Fact]
    public void Without_grouping_transparent_copies_keep_exact_depth_order()
    {
        Mesh glow = Triangle("glow"), ring = Triangle("ring");
        // Sorted far to near the draws read ring 9, glow 8, glow 7, ring 4, glow 2. Only
        // neighbours with the same mesh may merge, so 8 and 7 share a batch and five draws become
        // four batches. Merging the two rings would draw 4 before 8 and 7 and break the blending
        // order.
        var draws = new List<MeshDraw>
        {
            Draw(glow, 2, s_red, transparent: true), Draw(ring, 9, s_red, transparent: true), Draw(glow, 7, s_blue, transparent: true),
            Draw(glow, 8, s_red, transparent: true), Draw(ring, 4, s_blue, transparent: true),
        };
        var batcher = new DrawBatcher { GroupTransparentByMesh = false };
        batcher.Build(draws, Matrix4x4.Identity);

        Assert.Equal(
            new[] { ("ring", "9"), ("glow", "8,7"), ("ring", "4"), ("glow", "2") },
            Describe(batcher).Select(d => (d.Mesh, string.Join(",", d.Z))));
    }

    [Fact]
    public void Depth_is_measured_from_the_eye()
    {
        Mesh glow = Triangle("glow"), ring = Triangle("ring");
        var draws = new List<MeshDraw> { Draw(glow, 2, s_red, transparent: true), Draw(ring, 9, s_red, transparent: true) };
        var batcher = new DrawBatcher();
        // An eye at z = 10 looking back: the copy at 2 is now the far one.
        batcher.Build(draws, Matrix4x4.CreateTranslation(0, 0, -10));
        // The view moves the copies to z -8 and -1, so they lie 8 and 1 away from the eye. Sorting
        // by world z, or by signed view z from high to low, would put the ring first.
        Assert.Equal(new[] { "glow", "ring" }, Describe(batcher).Select(d => d.Mesh));
    }

    [Fact]
    public void Rebuilding_for_a_bigger_pass_grows_and_forgets_the_last_one()
    {
        var mesh = Triangle("a");
        var batcher = new DrawBatcher();
        // A thousand copies of one mesh force the storage to grow, yet must still end up in a
        // single batch.
        batcher.Build(Enumerable.Range(0, 1000).Select(i => Draw(mesh, i, s_red)).ToList(), Matrix4x4.Identity);
        Assert.Equal(1000, Assert.Single(batcher.Batches).Count);
        batcher.Build([Draw(mesh, 1, s_blue, transparent: true)], Matrix4x4.Identity);
        var only = Assert.Single(batcher.Batches);
        Assert.True(only.Transparent);
        // First is 0 again: the single new instance overwrites the front of the storage instead of
        // following the old thousand.
        Assert.Equal((0, 1), (only.First, only.Count));
        Assert.Equal(1, batcher.InstanceCount);
    }
}
