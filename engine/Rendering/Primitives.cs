/*
 * Generates spheres, boxes, cones, capsules and flat grids as new meshes. Each shape fills a fresh
 * MeshBuilder with vertices, joins them by index and ends in Build, which turns every triangle to
 * match its vertex normals; so the normals decide the front, not the index order used here.
 * Cylinder and Cone share Frustum, which closes its ends with Cap, and Icosphere takes its
 * geometry from IcosphereFaces. No state is kept between calls.
 */
using System.Numerics;

namespace Spherefront.Engine.Rendering;

/// <summary>
/// Generated meshes centred on the local origin, with normals, uvs and vertex colours.
/// Round shapes stand along +Y. See <see cref="MeshBuilder"/> for the triangle winding.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Lays out rings + 1 rows from the +Y pole to the -Y pole, each of segments + 1 vertices. The
    /// last column repeats the first one's position so that u can reach 1 there instead of wrapping
    /// to 0. The defaults give 17 rows of 25, so 425 vertices, and 720 triangles.
    /// </summary>
    public static Mesh UvSphere(float radius = 0.5f, int segments = 24, int rings = 16, Color? color = null)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "a sphere needs at least 3 segments and 2 rings");
        var b = new MeshBuilder();
        var col = color ?? Color.White;
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.AddVertex(n * radius, n, col, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                // The vertices of the first and last rows all sit at a pole, so the triangle with
                // its edge on that row would have no area and is left out.
                if (r != 0) b.AddTriangle(i0, i1, i2);
                if (r != rings - 1) b.AddTriangle(i1, i3, i2);
            }
        return b.Build("UvSphere");
    }

    /// <summary>
    /// A subdivided icosahedron. Flat shading gives every face its own vertices and normal, and
    /// <paramref name="faceColor"/> (given the face centre on the unit sphere) can tint each face.
    /// </summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 2, bool flatShaded = true, Color? color = null, Func<Vector3, Color>? faceColor = null)
    {
        var (verts, faces) = IcosphereFaces(subdivisions);

        var builder = new MeshBuilder();
        var col = color ?? Color.White;
        if (flatShaded)
        {
            // Faces share nothing: 2 subdivisions give 320 faces and 960 vertices. Their uvs stay
            // at (0, 0), because AddFlatTriangle sets none.
            foreach (var (a, b, c) in faces)
            {
                var centre = Vector3.Normalize(verts[a] + verts[b] + verts[c]);
                var fc = faceColor != null ? faceColor(centre) * col : col;
                builder.AddFlatTriangle(verts[a] * radius, verts[b] * radius, verts[c] * radius, centre, fc);
            }
        }
        else
        {
            // The builder is still empty, so adding the vertices in list order keeps the face
            // indices valid. The tint is asked for once per corner here, not per face.
            foreach (var v in verts)
                builder.AddVertex(v * radius, v, faceColor != null ? faceColor(v) * col : col, SphereUv(v));
            foreach (var (a, b, c) in faces) builder.AddTriangle(a, b, c);
        }
        return builder.Build("Icosphere");
    }

    /// <summary>
    /// The corners (on the unit sphere) and faces of an icosahedron subdivided the given number of times:
    /// each face splits into four at its edges' midpoints, pushed out to the sphere, in a fixed order.
    /// </summary>
    public static (List<Vector3> Vertices, List<(int A, int B, int C)> Faces) IcosphereFaces(int subdivisions)
    {
        // There are 20 * 4^n faces and 10 * 4^n + 2 vertices, so 7 already means 327,680 faces.
        if (subdivisions < 0 || subdivisions > 7) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "0 to 7 subdivisions");
        float t = (1 + MathF.Sqrt(5)) / 2;
        // With t as the golden ratio, all twelve corners are equally far from the origin and
        // neighbours are 2 apart. The face table refers to them by their place in this list.
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            // Two faces meet at each edge, and the cache gives both the same midpoint index, so
            // they go on sharing vertices. The first pass adds one vertex for each of 30 edges,
            // going from 12 to 42.
            var cache = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                // The smaller index goes in the high half, so both directions of an edge give one
                // key: 11 to 5 in face (0, 11, 5) and 5 to 11 in face (5, 11, 4).
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (cache.TryGetValue(key, out int m)) return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                cache[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            var next = new List<(int A, int B, int C)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, each keeping the parent's direction
                // of travel.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        return (verts, faces);
    }

    /// <summary>
    /// The angle round Y gives u, with +Z at 0.5 and +X at 0.75; the angle down from +Y gives v.
    /// Rounding can push n.Y just past 1, where Acos returns NaN, hence the clamp.
    /// </summary>
    static Vector2 SphereUv(Vector3 n) => new(0.5f + MathF.Atan2(n.X, n.Z) / MathF.Tau, MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI);

    /// <summary>
    /// Each face has its own four vertices, 24 in all, because the three faces that meet at a
    /// corner need different normals there.
    /// </summary>
    public static Mesh Box(Vector3? size = null, Color? color = null)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // u is never parallel to n, so this is a unit vector. For size (2, 4, 6) and n = +X,
            // centre is (1, 0, 0), eu (0, 2, 0) and ev (0, 0, 3).
            var v = Vector3.Cross(n, u);
            var centre = n * h;
            var eu = u * h;
            var ev = v * h;
            int i0 = b.AddVertex(centre - eu - ev, n, col, new Vector2(0, 0));
            int i1 = b.AddVertex(centre + eu - ev, n, col, new Vector2(1, 0));
            int i2 = b.AddVertex(centre + eu + ev, n, col, new Vector2(1, 1));
            int i3 = b.AddVertex(centre - eu + ev, n, col, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, Color? color = null) =>
        Frustum(radius, radius, height, segments, color ?? Color.White, "Cylinder");

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, Color? color = null) =>
        Frustum(radius, 0, height, segments, color ?? Color.White, "Cone");

    /// <summary>
    /// Builds the side as segments + 1 columns, then the bottom cap, and a top cap only when top is
    /// above 0. The height must not be zero, as the slope divides by it.
    /// </summary>
    static Mesh Frustum(float bottom, float top, float height, int segments, Color col, string name)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "at least 3 segments");
        var b = new MeshBuilder();
        float y0 = -height / 2, y1 = height / 2;
        // Side normals lean by the slope so cones shade smoothly.
        float slope = (bottom - top) / height;
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments, a = u * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // The default cone has slope 0.5, so its normal goes 1 outward for 0.5 up, at right
            // angles to the side. A cylinder's slope is 0 and its normals stay level.
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.AddVertex(dir * bottom + new Vector3(0, y0, 0), n, col, new Vector2(u, 0));
            b.AddVertex(dir * top + new Vector3(0, y1, 0), n, col, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Each column is a bottom and top pair, so segment 2 joins 4, 6, 7 and 5. At a cone's
            // tip both tops coincide, and one triangle is enough.
            int i = s * 2;
            if (top > 0) b.AddQuad(i, i + 2, i + 3, i + 1);
            else b.AddTriangle(i, i + 2, i + 1);
        }
        // Caps bring their own rim vertices; sharing the side's would blend the normals and lose
        // the hard edge.
        Cap(b, bottom, y0, -Vector3.UnitY, segments, col);
        if (top > 0) Cap(b, top, y1, Vector3.UnitY, segments, col);
        return b.Build(name);
    }

    static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments, Color col)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), n, col, new Vector2(0.5f, 0.5f));
        // The fan's indices count from what the builder already holds. The rim repeats its first
        // point at the end, so first + s + 1 needs no wrap.
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.AddVertex(d * radius + new Vector3(0, y, 0), n, col, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.AddTriangle(centre, first + s, first + s + 1);
    }

    /// <summary>A cylinder of the given total height with half-sphere ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 6, Color? color = null)
    {
        if (segments < 3 || capRings < 1) throw new ArgumentOutOfRangeException(nameof(segments), "at least 3 segments and 1 cap ring");
        // Distance from the middle to each half-sphere's centre: height 2 and radius 0.5 give 0.5.
        // A height below twice the radius gives 0, and the result is a plain sphere.
        float half = MathF.Max(0, height / 2 - radius);
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        int rings = capRings * 2 + 1; // rows of the two hemispheres plus the seam between them
        var rowStart = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            // Top hemisphere rows 0..capRings, bottom capRings+1..rings.
            bool top = r <= capRings;
            // With 6 cap rings, rows 0 to 6 take phi from 0 to 90 degrees and rows 7 to 13 from 90
            // to 180. Rows 6 and 7 share a phi but sit at +half and -half, so the band between
            // them is the straight wall.
            float phi = top ? r / (float)capRings * MathF.PI / 2 : MathF.PI / 2 + (r - capRings - 1) / (float)capRings * MathF.PI / 2;
            float yOff = top ? half : -half;
            rowStart.Add(b.VertexCount);
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(a));
                b.AddVertex(n * radius + new Vector3(0, yOff, 0), n, col, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i0 = rowStart[r] + s, i1 = i0 + 1, i2 = rowStart[r + 1] + s, i3 = i2 + 1;
                if (r != 0) b.AddTriangle(i0, i1, i2);
                if (r != rings - 1) b.AddTriangle(i1, i3, i2);
            }
        return b.Build("Capsule");
    }

    /// <summary>A quad in the XY plane whose front faces -Z (toward a camera that looks along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null)
    {
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        float w = width / 2, h = height / 2;
        // v runs downward, from 0 at the top edge to 1 at the bottom.
        int i0 = b.AddVertex(new Vector3(-w, -h, 0), n, col, new Vector2(0, 1));
        int i1 = b.AddVertex(new Vector3(w, -h, 0), n, col, new Vector2(1, 1));
        int i2 = b.AddVertex(new Vector3(w, h, 0), n, col, new Vector2(1, 0));
        int i3 = b.AddVertex(new Vector3(-w, h, 0), n, col, new Vector2(0, 0));
        b.AddQuad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    /// <summary>A grid in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, Color? color = null)
    {
        if (subdivisions < 1) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "at least 1");
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        int n = subdivisions;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float u = x / (float)n, v = z / (float)n;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, col, new Vector2(u, v));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // A row holds n + 1 vertices. With 2 subdivisions, the cell at x = 1, z = 1 starts
                // at 1 * 3 + 1 = 4 and joins 4, 5, 8 and 7.
                int i0 = z * (n + 1) + x;
                b.AddQuad(i0, i0 + 1, i0 + n + 2, i0 + n + 1);
            }
        return b.Build("Plane");
    }
}
