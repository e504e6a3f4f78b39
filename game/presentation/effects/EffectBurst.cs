using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game;

/// <summary>
/// The life of a one-shot effect object: it grows, drifts along its local up and fades over its
/// lifetime, then hides its renderer (or removes its object when asked, for effects nobody else cleans up).
/// </summary>
public sealed class EffectBurst : ViewComponent
{
    float m_lifetime = 0.3f;
    float m_startScale = 0.5f;
    float m_endScale = 1.5f;
    float m_rise;
    float m_startAlpha = 1f;
    bool m_destroyWhenDone;
    float m_elapsed;
    Vector3 m_baseScale = Vector3.One;
    Vector3 m_basePosition;
    [DoNotCopy] readonly List<(Material material, Color color)> m_materials = new();
    [DoNotCopy] readonly List<MeshRenderer> m_renderers = new();
    [DoNotCopy] bool m_begun;
    [DoNotCopy] bool m_hidRenderers;
    [DoNotCopy] EffectPool? m_pool;
    [DoNotCopy] SceneObject? m_poolTemplate;

    public float Lifetime { get => m_lifetime; set => m_lifetime = value; }
    public float StartScale { get => m_startScale; set => m_startScale = value; }
    public float EndScale { get => m_endScale; set => m_endScale = value; }
    /// <summary>How far it drifts along its own up over its life.</summary>
    public float Rise { get => m_rise; set => m_rise = value; }
    public float StartAlpha { get => m_startAlpha; set => m_startAlpha = value; }
    public bool DestroyWhenDone { get => m_destroyWhenDone; set => m_destroyWhenDone = value; }

    protected override void Start()
    {
        m_baseScale = Transform.LocalScale;
        m_basePosition = Transform.LocalPosition;
        // Only its own renderer: parts of one effect fade on their own clocks.
        SceneObject.GetComponents(m_renderers);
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
        if (m_elapsed > m_lifetime) return;
        m_elapsed += Time.DeltaTime;
        float t = m_lifetime <= 0f ? 1f : Math.Clamp(m_elapsed / m_lifetime, 0f, 1f);
        Apply(t);
        if (t < 1f) return;
        if (m_destroyWhenDone)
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
        }
    }

    void Apply(float t)
    {
        float eased = Easing.Evaluate(Ease.OutQuad, t);
        float scale = m_startScale + (m_endScale - m_startScale) * eased;
        Transform.LocalScale = m_baseScale * scale;
        if (m_rise != 0f)
        {
            Transform.LocalPosition = m_basePosition + Vector3.Transform(Vector3.UnitY, Transform.LocalRotation) * (m_rise * eased);
        }
        float alpha = m_startAlpha * (1f - t * t);
        foreach (var (material, color) in m_materials)
        {
            material.Color = color with { A = color.A * alpha };
        }
    }
}
