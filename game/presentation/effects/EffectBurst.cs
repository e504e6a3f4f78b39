using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>
/// The life of a one-shot effect object: it grows, drifts along its local up and fades over its
/// lifetime, then hides its renderer (or removes its object when asked, for effects nobody else cleans up).
/// </summary>
public sealed class EffectBurst : ViewComponent
{
    float m_elapsed;
    Vector3 m_baseScale = Vector3.One;
    Vector3 m_basePosition;
    [DoNotCopy] readonly List<(Material material, Color color)> m_materials = new();
    [DoNotCopy] readonly List<MeshRenderer> m_renderers = new();
    [DoNotCopy] readonly List<EffectBurst> m_parts = new();
    [DoNotCopy] bool m_begun;
    [DoNotCopy] bool m_hidRenderers;
    [DoNotCopy] EffectPool? m_pool;
    [DoNotCopy] SceneObject? m_poolTemplate;

    public float Lifetime { get; set; } = 0.3f;
    public float StartScale { get; set; } = 0.5f;
    public float EndScale { get; set; } = 1.5f;
    /// <summary>How far it drifts along its own up over its life.</summary>
    public float Rise { get; set; }
    public float StartAlpha { get; set; } = 1f;
    public bool DestroyWhenDone { get; set; }

    protected override void Start()
    {
        m_baseScale = Transform.LocalScale;
        m_basePosition = Transform.LocalPosition;
        // Only its own renderer: parts of one effect fade on their own clocks.
        SceneObject.GetComponents(m_renderers);
        if (DestroyWhenDone)
        {
            SceneObject.GetComponentsInChildren(m_parts);
            m_parts.Remove(this);
        }
        foreach (var renderer in m_renderers)
        {
            var material = renderer.Material;
            m_materials.Add((material, material.Color));
        }
        m_begun = true;
        Apply(0f);
    }

    /// <summary>Played again from a pool: the effect starts over.</summary>
    protected override void OnEnable()
    {
        if (!m_begun)
        {
            return;
        }
        m_elapsed = 0f;
        // Spent parts switched themselves off; a replay from the pool wakes them, which starts them over.
        foreach (var part in m_parts)
        {
            if (!part.IsDestroyed) part.Enabled = true;
        }
        if (m_hidRenderers)
        {
            m_hidRenderers = false;
            foreach (var renderer in m_renderers)
            {
                if (!renderer.IsDestroyed) renderer.Enabled = true;
            }
        }
        Apply(0f);
    }

    /// <summary>When done, the effect goes back to the pool instead of being removed.</summary>
    internal void ReturnTo(EffectPool pool, SceneObject template)
    {
        m_pool = pool;
        m_poolTemplate = template;
    }

    protected override void Update()
    {
        if (m_elapsed > Lifetime) return;
        m_elapsed += Time.DeltaTime;
        float t = Lifetime <= 0f ? 1f : Math.Clamp(m_elapsed / Lifetime, 0f, 1f);
        Apply(t);
        if (t < 1f) return;
        if (DestroyWhenDone)
        {
            if (m_pool != null && !m_pool.IsDestroyRequested) m_pool.Return(this, m_poolTemplate!);
            else Objects.Destroy(SceneObject);
        }
        else
        {
            m_hidRenderers = true;
            foreach (var renderer in m_renderers)
            {
                if (!renderer.IsDestroyed) renderer.Enabled = false;
            }
            // Nothing more to do until it is played again: off the frame's update list.
            Enabled = false;
        }
    }

    void Apply(float t)
    {
        float eased = Easing.Evaluate(Ease.OutQuad, t);
        float scale = StartScale + (EndScale - StartScale) * eased;
        Transform.LocalScale = m_baseScale * scale;
        if (Rise != 0f)
        {
            Transform.LocalPosition = m_basePosition + Vector3.Transform(Vector3.UnitY, Transform.LocalRotation) * (Rise * eased);
        }
        float alpha = StartAlpha * (1f - t * t);
        foreach (var (material, color) in m_materials)
        {
            material.Color = color with { A = color.A * alpha };
        }
    }
}
