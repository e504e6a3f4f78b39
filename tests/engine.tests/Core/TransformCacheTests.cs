using System.Numerics;
using CsCheck;

namespace Spherefront.Engine.Tests;

public class TransformCacheTests
{
    // World values are cached and checked when read. A generated script of writes anywhere in a small forest,
    // re-parenting (keeping the world pose or not) and reads at any depth: every read equals the product of the
    // local poses up the chain worked out afresh, bit for bit, so a cache that missed a change further up shows.
    [Fact]
    public void Cached_world_values_always_equal_the_chain_worked_out_afresh()
    {
        var step = Gen.Select(Gen.Int[0, 6], Gen.Int[0, 1 << 20], Gen.Int[0, 1 << 20]);
        step.Array[1, 150].Sample(script =>
        {
            var nodes = new List<Transform>();
            for (int i = 0; i < 9; i++)
            {
                var parent = i < 3 ? null : nodes[(i * 7) % i];
                nodes.Add(new SceneObject("n" + i, parent).Transform);
            }
            foreach (var (op, a, b) in script)
            {
                var t = nodes[a % nodes.Count];
                switch (op)
                {
                    case 0: t.LocalPosition = new Vector3(b % 5 - 2, b % 3, b % 7 * 0.5f); break;
                    case 1: t.LocalRotation = Rotations.FromEuler(b % 90, b % 45, b % 30); break;
                    case 2: t.LocalScale = new Vector3(1 + b % 3, 1, 0.5f + b % 2); break;
                    case 3:
                        var parent = b % 4 == 0 ? null : nodes[b % nodes.Count];
                        if (parent == null || !parent.IsChildOf(t)) t.SetParent(parent, worldPositionStays: b % 2 == 0);
                        break;
                    case 4: t.SetPositionAndRotation(new Vector3(b % 3, 1, -1), Rotations.FromEuler(0, b % 180, 0)); break;
                    default:
                        Assert.Equal(Afresh(t), t.LocalToWorldMatrix);
                        Assert.Equal(RotationAfresh(t), t.Rotation);
                        break;
                }
            }
            foreach (var t in nodes) Assert.Equal(Afresh(t), t.LocalToWorldMatrix);
        });
    }

    static Matrix4x4 Afresh(Transform t)
    {
        var local = Transform.LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale);
        return t.Parent == null ? local : local * Afresh(t.Parent);
    }

    static Quaternion RotationAfresh(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(RotationAfresh(t.Parent) * t.LocalRotation);
}
