/*
 * Recolours a graphic's vertices by height: Set stores the two colours and marks the Graphic
 * beside it dirty, and ModifyMesh applies them to the vertex list it is given.
 */
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>Shades a graphic from one colour at its top to another at its bottom, over its own colour.</summary>
public sealed class VerticalGradient : ViewComponent, IMeshModifier
{
    Color m_top = Color.White, m_bottom = Color.White;

    public void Set(Color top, Color bottom)
    {
        m_top = top;
        m_bottom = bottom;
        GetComponent<Graphic>()?.SetVerticesDirty();
    }

    public void ModifyMesh(List<UiVertex> vertices)
    {
        if (vertices.Count == 0) return;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in vertices) { min = MathF.Min(min, v.Position.Y); max = MathF.Max(max, v.Position.Y); }
        // The floor avoids dividing by zero on a flat mesh, whose vertices then take m_bottom.
        float span = MathF.Max(1e-4f, max - min);
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var g = Color.Lerp(m_bottom, m_top, (v.Position.Y - min) / span);
            // The gradient replaces red, green and blue; alpha multiplies, so 0.5 over 0.5 gives
            // 0.25.
            v.Color = new Color(g.R, g.G, g.B, g.A * v.Color.A);
            vertices[i] = v;
        }
    }
}
