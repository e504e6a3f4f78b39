using System.Numerics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>Draws a tinted, offset copy of its graphic underneath it.</summary>
public sealed class Shadow : ViewComponent, IMeshModifier
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.2f);
    /// <summary>Offset in local units, y up (negative y drops the shadow below).</summary>
    public Vector2 EffectDistance { get; set; } = new(0, -6);

    public void ModifyMesh(List<UiVertex> vertices)
    {
        int n = vertices.Count;
        if (n == 0) return;
        var copy = new UiVertex[n];
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            copy[i] = new UiVertex
            {
                Position = v.Position + EffectDistance,
                Color = new Color(EffectColor.R, EffectColor.G, EffectColor.B, EffectColor.A * v.Color.A),
                Uv = v.Uv,
            };
        }
        vertices.InsertRange(0, copy);
    }
}
