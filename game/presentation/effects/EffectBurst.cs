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

    public float lifetime { get => m_lifetime; set => m_lifetime = value; }
    public float startScale { get => m_startScale; set => m_startScale = value; }
    public float endScale { get => m_endScale; set => m_endScale = value; }
    /// <summary>How far it drifts along its own up over its life.</summary>
    public float rise { get => m_rise; set => m_rise = value; }
    public float startAlpha { get => m_startAlpha; set => m_startAlpha = value; }
    public bool destroyWhenDone { get => m_destroyWhenDone; set => m_destroyWhenDone = value; }

    protected override void Start()
    {
        m_baseScale = Transform.LocalScale;
        m_basePosition = Transform.LocalPosition;
        // Only its own renderer: parts of one effect fade on their own clocks.
        foreach (var renderer in SceneObject.GetComponents<MeshRenderer>())
        {
            var material = renderer.Material;
            m_materials.Add((material, material.Color));
        }
        Apply(0f);
    }

    protected override void Update()
    {
        if (m_elapsed > m_lifetime) return;
        m_elapsed += Time.DeltaTime;
        float t = m_lifetime <= 0f ? 1f : Math.Clamp(m_elapsed / m_lifetime, 0f, 1f);
        Apply(t);
        if (t < 1f) return;
        if (m_destroyWhenDone) Objects.Destroy(SceneObject);
        else
        {
            foreach (var renderer in SceneObject.GetComponents<MeshRenderer>()) renderer.Enabled = false;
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
