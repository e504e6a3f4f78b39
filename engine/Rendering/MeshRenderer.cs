namespace Spherefront.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform while enabled and live.</summary>
public sealed class MeshRenderer : ViewComponent
{
    Material m_shared = new();
    Material? m_own;
    /// <summary>Slot in the render world's list while enabled, so removal needs no search.</summary>
    internal int m_worldSlot = -1;
    Mesh? m_mesh;

    public Mesh? Mesh
    {
        get => m_mesh;
        set
        {
            if (ReferenceEquals(m_mesh, value)) return;
            m_mesh = value;
            LookChanged();
        }
    }

    /// <summary>The material as assigned, possibly shared with other renderers and copies.</summary>
    public Material SharedMaterial
    {
        get => m_own ?? m_shared;
        set
        {
            m_shared = value ?? throw new ArgumentNullException(nameof(value));
            m_own = null;
            LookChanged();
        }
    }

    /// <summary>This renderer's own material: the first read makes a private copy, so a colour change affects only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (m_own == null)
            {
                m_own = m_shared.Clone();
                LookChanged();
            }
            return m_own;
        }
        set
        {
            m_own = value ?? throw new ArgumentNullException(nameof(value));
            LookChanged();
        }
    }

    /// <summary>Shortcut for this renderer's own material colour.</summary>
    public Color Color
    {
        get => SharedMaterial.Color;
        set => Material.Color = value;
    }

    protected override void OnCopied(Component source)
    {
        // A copy shares the template's material unless the template had its own, which the copy must not share.
        if (m_own != null) m_own = m_own.Clone();
        LookChanged();
    }

    protected override void OnEnable() => RenderWorld.Of(Runtime!).Add(this);

    // The render world keeps its own copy of what it reads while this renderer is drawn.
    void LookChanged()
    {
        if (m_worldSlot >= 0 && Runtime is { } runtime) RenderWorld.Of(runtime).LookChanged(this);
    }

    internal override void OnLayerChanged(int layer)
    {
        if (m_worldSlot >= 0 && Runtime is { } runtime) RenderWorld.Of(runtime).LayerChanged(this, layer);
    }
    protected override void OnDisable() => RenderWorld.Of(Runtime!).Remove(this);
}
