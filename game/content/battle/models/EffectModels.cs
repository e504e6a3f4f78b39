using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Templates of the battle's one-shot effects: muzzle flashes with a puff of smoke, hit sparks, the
/// ring a unit lands in and explosions. Each part grows and fades on its own, and every effect removes
/// itself once it has faded (the views' later clean-up then finds nothing left).
/// </summary>
internal static class EffectModels
{
    /// <summary>Materials flash toward this tint when hurt (tints multiply the vertex colours).</summary>
    public static readonly Color DAMAGE_FLASH = new(1f, 0.22f, 0.16f);

    static readonly Color s_flash = Color.FromHex("#FFE27A");
    static readonly Color s_fire = Color.FromHex("#FF8A2B");
    static readonly Color s_smoke = new(0.55f, 0.56f, 0.6f, 0.75f);
    static readonly Color s_darkSmoke = new(0.2f, 0.2f, 0.23f, 0.8f);

    public static SceneObject MuzzleFlash(float size)
    {
        var root = SceneObject.CreateTemplate("Muzzle Flash");
        Life(root, 0.7f);
        Burst(root.Transform, "Flash", FlashMesh(), Glow(s_flash), Vector3.Zero, size, 0.08f, 0.6f, 1.3f);
        var smoke = Burst(root.Transform, "Smoke", PuffMesh(), Glow(s_smoke), new Vector3(0f, 0f, 0.03f * size), size * 0.06f, 0.7f, 0.5f, 1.8f);
        smoke.Rise = 0.12f * size;
        return root;
    }

    public static SceneObject Hit(float size)
    {
        var root = SceneObject.CreateTemplate("Hit");
        Life(root, 0.3f);
        Burst(root.Transform, "Spark", SparkMesh(), Glow(s_flash), Vector3.Zero, size * 0.1f, 0.18f, 0.4f, 1.6f);
        Burst(root.Transform, "Fire", PuffMesh(), Glow(s_fire), Vector3.Zero, size * 0.05f, 0.3f, 0.6f, 1.5f);
        return root;
    }

    public static SceneObject SpawnRing(Color team, float radius)
    {
        var root = SceneObject.CreateTemplate("Spawn Ring");
        Life(root, 0.9f);
        var ring = Burst(root.Transform, "Ring", RingMesh(), Glow(ArenaPalette.Shade(team, 1.4f) with { A = 0.8f }), new Vector3(0f, -0.12f, 0f),
            radius, 0.7f, 0.2f, 1.2f);
        ring.StartAlpha = 0.9f;
        var dust = Burst(root.Transform, "Dust", PuffMesh(), Glow(new Color(0.85f, 0.8f, 0.7f, 0.6f)), new Vector3(0f, -0.1f, 0f), radius * 0.25f, 0.9f, 0.4f, 1.4f);
        dust.Rise = 0.15f;
        return root;
    }

    public static SceneObject Explosion(float size)
    {
        var root = SceneObject.CreateTemplate("Explosion");
        Life(root, 1.5f);
        Burst(root.Transform, "Flash", SparkMesh(), Glow(s_flash), Vector3.Zero, size * 0.22f, 0.2f, 0.5f, 1.5f);
        Burst(root.Transform, "Fireball", PuffMesh(), Glow(s_fire), Vector3.Zero, size * 0.22f, 0.45f, 0.4f, 1.3f);
        var smoke = Burst(root.Transform, "Smoke", PuffMesh(), Glow(s_darkSmoke), new Vector3(0f, 0.05f, 0f), size * 0.25f, 1.3f, 0.5f, 1.6f);
        smoke.Rise = 0.5f * size;
        return root;
    }

    /// <summary>
    /// The whole effect goes once its longest part has faded: in a big battle hundreds of shots a second
    /// would otherwise leave their spent objects around for the views' full clean-up time.
    /// </summary>
    static void Life(SceneObject root, float seconds)
    {
        var life = root.AddComponent<EffectBurst>();
        life.Lifetime = seconds;
        life.StartScale = life.EndScale = 1f;
        life.DestroyWhenDone = true;
    }

    static Material Glow(Color color) => new(color, unlit: true, transparent: true);

    static EffectBurst Burst(Transform parent, string name, Mesh mesh, Material material, Vector3 at, float size, float lifetime, float from, float to)
    {
        var part = ModelParts.Part(parent, name, mesh, at, material);
        part.Transform.LocalScale = new Vector3(size);
        var burst = part.AddComponent<EffectBurst>();
        burst.Lifetime = lifetime;
        burst.StartScale = from;
        burst.EndScale = to;
        return burst;
    }

    // A star of thin blades pointing forward: reads as a flash from any side.
    static Mesh FlashMesh() => ModelParts.UnlitMesh("fx-flash", b =>
    {
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.05f;
            b.AddFacet(side, -side, new Vector3(0, 0, 0.22f), Vector3.Cross(side, Vector3.UnitZ), Color.White);
            b.AddFacet(side, -side, new Vector3(0, 0, 0.22f), -Vector3.Cross(side, Vector3.UnitZ), Color.White);
        }
        ModelParts.Ball(b, Vector3.Zero, 0.06f, Color.White);
        return "Muzzle Flash";
    });

    // Radii in pixels below which the effects' cheaper looks stand in: a puff of smoke from a rifle is a few pixels wide.
    const float PUFF_LOW_BELOW = 9f;
    const float SPARK_LOW_BELOW = 7f;

    static Mesh PuffMesh() => ModelParts.UnlitMesh("fx-puff", b =>
    {
        // Unlit, a ball shows only its outline: twenty faces read as round at the size effects are drawn.
        ModelParts.Ball(b, Vector3.Zero, 1f, Color.White);
        return "Puff";
    }).WithLowDetail(PUFF_LOW_BELOW, "fx-puff-low", b =>
    {
        ModelParts.Octahedron(b, Vector3.Zero, 1.04f, Color.White);
        return "Puff (low)";
    }, unlit: true);

    // Spikes in every direction around a small core: one flat blade per face of the core, turned about
    // its spike's axis from face to face, so some always show their broad side.
    static Mesh SparkMesh() => ModelParts.UnlitMesh("fx-spark", b =>
    {
        int face = 0;
        foreach (var (p, q, r) in ArenaGeometry.SphereTriangles(0))
        {
            var tip = Vector3.Normalize(p + q + r) * 1.6f;
            var (a, c) = (face++ % 3) switch { 0 => (p, q), 1 => (q, r), _ => (r, p) };
            var side = Vector3.Cross(tip, a - c);
            b.AddFacet(a * 0.5f, c * 0.5f, tip, side, Color.White);
            b.AddFacet(a * 0.5f, c * 0.5f, tip, -side, Color.White);
        }
        return "Spark";
    }).WithLowDetail(SPARK_LOW_BELOW, "fx-spark-low", b =>
    {
        // Six spikes along the axes, each a pair of crossed blades.
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int i = 0; i < axes.Length; i++)
        {
            var tip = axes[i] * 1.6f;
            var across = axes[(i + 2) % axes.Length] * 0.5f;
            var other = Vector3.Cross(axes[i], across);
            b.AddFacet(across, -across, tip, other, Color.White);
            b.AddFacet(other, -other, tip, across, Color.White);
        }
        return "Spark (low)";
    }, unlit: true);

    static Mesh RingMesh() => ModelParts.UnlitMesh("fx-ring", b =>
    {
        // Twelve sides read as round at the size a unit's ring is drawn.
        const int SIDES = 12;
        for (int i = 0; i < SIDES; i++)
        {
            float a0 = MathF.Tau * i / SIDES, a1 = MathF.Tau * (i + 1) / SIDES;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            b.Quad(P(a0, 0.8f), P(a1, 0.8f), P(a1, 1f), P(a0, 1f), Vector3.UnitY, Color.White);
        }
        return "Spawn Ring";
    });
}
