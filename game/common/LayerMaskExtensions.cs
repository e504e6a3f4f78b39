namespace Game.Common;

public static class LayerMaskExtensions
{
    /// <summary>Whether the mask has the bit of <paramref name="layer"/> (taken modulo 32, as a shift does).</summary>
    public static bool ContainsLayer(this int layerMask, int layer) => layerMask == (layerMask | (1 << (layer % 32)));
}
