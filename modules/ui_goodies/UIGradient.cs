using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Ovlan.UIGoodies;

/// <summary>
/// Recolours a graphic's mesh with a four-corner gradient over the mesh's bounds, blended with each vertex's
/// own colour. The arithmetic is on whole bytes, as the colours are given.
/// </summary>
public sealed class UIGradient : ViewComponent, IMeshModifier
{
    /// <summary>1/255: a byte to the unit range.</summary>
    public const float DIVISOR = 0.003921569f;

    public enum BlendMode
    {
        /// <summary>The gradient's colour; alphas multiply.</summary>
        None = 0,
        /// <summary>Every channel multiplies, alpha included.</summary>
        Multiply = 1,
        /// <summary>Colours add up to 255; alphas multiply.</summary>
        Additive = 2,
    }

    Color32 m_topLeftColor = Color32.White;
    Color32 m_topRightColor = Color32.White;
    Color32 m_bottomLeftColor = Color32.White;
    Color32 m_bottomRightColor = Color32.White;
    BlendMode m_blendMode = BlendMode.None;
    [DoNotCopy] readonly List<UiVertex> m_vertexStream = new(36);
    [DoNotCopy] Graphic? m_graphicCache;
    [DoNotCopy] bool m_hasGraphicCache;

    public Color32 topLeftColor { get => m_topLeftColor; set => SetColor(ref m_topLeftColor, value); }
    public Color32 topRightColor { get => m_topRightColor; set => SetColor(ref m_topRightColor, value); }
    public Color32 bottomLeftColor { get => m_bottomLeftColor; set => SetColor(ref m_bottomLeftColor, value); }
    public Color32 bottomRightColor { get => m_bottomRightColor; set => SetColor(ref m_bottomRightColor, value); }

    public BlendMode Mode
    {
        get => m_blendMode;
        set
        {
            if (m_blendMode == value) return;
            m_blendMode = value;
            MarkGraphicDirty();
        }
    }

    /// <summary>Top corners one colour, bottom corners another.</summary>
    public void SetVertical(Color32 top, Color32 bottom)
    {
        topLeftColor = topRightColor = top;
        bottomLeftColor = bottomRightColor = bottom;
    }

    /// <summary>Left corners one colour, right corners another.</summary>
    public void SetHorizontal(Color32 left, Color32 right)
    {
        topLeftColor = bottomLeftColor = left;
        topRightColor = bottomRightColor = right;
    }

    // The graphic caches its mesh: switching the effect on or off must rebuild it.
    protected override void OnEnable() => MarkGraphicDirty();

    protected override void OnDisable() => MarkGraphicDirty();

    void SetColor(ref Color32 field, Color32 value)
    {
        if (field == value) return;
        field = value;
        MarkGraphicDirty();
    }

    void MarkGraphicDirty() => FindGraphic()?.SetVerticesDirty();

    /// <summary>The graphic on this object, remembered once found; looked for again while there is none.</summary>
    Graphic? FindGraphic()
    {
        if (m_hasGraphicCache && m_graphicCache is { IsDestroyed: false }) return m_graphicCache;
        m_graphicCache = GetComponent<Graphic>();
        m_hasGraphicCache = m_graphicCache != null;
        return m_graphicCache;
    }

    public void ModifyMesh(List<UiVertex> vertices)
    {
        if (!IsActiveAndEnabled) return;
        m_vertexStream.Clear();
        m_vertexStream.AddRange(vertices);
        if (m_vertexStream.Count == 0) return;

        var first = m_vertexStream[0].Position;
        float minX = first.X, maxX = first.X, minY = first.Y, maxY = first.Y;
        foreach (var v in m_vertexStream)
        {
            minX = MathF.Min(minX, v.Position.X);
            maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y);
            maxY = MathF.Max(maxY, v.Position.Y);
        }
        float width = maxX - minX, height = maxY - minY;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = m_vertexStream[i];
            float tx = (v.Position.X - minX) / width;
            float ty = (v.Position.Y - minY) / height;
            var top = Color32.Lerp(m_topLeftColor, m_topRightColor, tx);
            var bottom = Color32.Lerp(m_bottomLeftColor, m_bottomRightColor, tx);
            var gradient = Color32.Lerp(bottom, top, ty);
            if (Blend(Color32.FromColor(v.Color), gradient, m_blendMode) is { } blended)
            {
                v.Color = blended.ToColor();
                vertices[i] = v;
            }
        }
    }

    /// <summary>The vertex colour <paramref name="own"/> met by <paramref name="gradient"/>; null for an unknown mode (the vertex keeps its colour).</summary>
    internal static Color32? Blend(Color32 own, Color32 gradient, BlendMode mode) => mode switch
    {
        BlendMode.None => new Color32(gradient.R, gradient.G, gradient.B, Product(own.A, gradient.A)),
        BlendMode.Multiply => new Color32(Product(own.R, gradient.R), Product(own.G, gradient.G), Product(own.B, gradient.B), Product(own.A, gradient.A)),
        BlendMode.Additive => new Color32(Sum(own.R, gradient.R), Sum(own.G, gradient.G), Sum(own.B, gradient.B), Product(own.A, gradient.A)),
        _ => null,
    };

    static byte Product(byte a, byte b) => (byte)(a * DIVISOR * b);

    static byte Sum(byte a, byte b) => (byte)Math.Min(a + b, 255);
}
