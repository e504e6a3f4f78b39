/*
 * Keeps one row of bits per layer, where bit b of row a says whether a and b collide; Set writes
 * both mirrored bits, so Collides reads just one.
 */
namespace Spherefront.Engine.Physics;

/// <summary>Which pairs of layers collide; symmetric, everything collides by default.</summary>
public sealed class LayerCollisionMatrix
{
    readonly uint[] m_collides = new uint[Layers.COUNT];

    public LayerCollisionMatrix() => Array.Fill(m_collides, uint.MaxValue);

    public bool Collides(int a, int b) => (m_collides[a] & (1u << b)) != 0;

    /// <summary>Returns true when the setting changed.</summary>
    internal bool Set(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        // An unchanged setting returns false, which lets PhysicsWorld skip refiltering its pairs.
        if (Collides(a, b) == collide) return false;
        if (collide)
        {
            m_collides[a] |= 1u << b;
            m_collides[b] |= 1u << a;
        }
        else
        {
            // Set(2, 5, false) clears bit 5 of row 2 and bit 2 of row 5.
            m_collides[a] &= ~(1u << b);
            m_collides[b] &= ~(1u << a);
        }
        return true;
    }

    static void Check(int layer)
    {
        // The cast turns a negative layer into a huge number, so one comparison rejects both ends.
        if ((uint)layer >= Layers.COUNT)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }
}
