using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>
/// The life of a one-shot effect object: it grows, drifts along its local up and fades over its
/// lifetime, then hides its renderer (or removes its object when asked, for effects nobody else cleans up).
/// Advanced in the update step with every other playing burst in one walk (<see cref="BurstLives"/>).
/// </summary>
public sealed class EffectBurst : WalkedView<BurstState>
{
    float m_lifetime = 0.3f;
    float m_startScale = 0.5f;
    float m_endScale = 1.5f;
    float m_rise;
    float m_startAlpha = 1f;
    [DoNotCopy] readonly List<(Material material, Color color)> m_materials = new();
    [DoNotCopy] readonly List<MeshRenderer> m_renderers = new();
    [DoNotCopy] readonly List<EffectBurst> m_parts = new();
    [DoNotCopy] bool m_hidRenderers;
    [DoNotCopy] EffectPool? m_pool;
    [DoNotCopy] SceneObject? m_poolTemplate;

    public float Lifetime
    {
        get => m_lifetime;
        set { m_lifetime = value; State.lifetime = value; }
    }

    public float StartScale
    {
        get => m_startScale;
        set { m_startScale = value; State.startScale = value; }
    }

    public float EndScale
    {
        get => m_endScale;
        set { m_endScale = value; State.endScale = value; }
    }

    /// <summary>How far it drifts along its own up over its life.</summary>
    public float Rise
    {
        get => m_rise;
        set { m_rise = value; State.rise = value; }
    }

    public float StartAlpha
    {
        get => m_startAlpha;
        set { m_startAlpha = value; State.startAlpha = value; }
    }

    public bool DestroyWhenDone { get; set; }

    protected override void Start()
    {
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
        BeginWalking(new BurstState
        {
            owner = this,
            transform = Transform,
            materials = m_materials,
            lifetime = m_lifetime,
            startScale = m_startScale,
            endScale = m_endScale,
            rise = m_rise,
            startAlpha = m_startAlpha,
            baseScale = Transform.LocalScale,
            basePosition = Transform.LocalPosition,
        });
        State.Apply(0f);
    }

    private protected override ViewWalk<BurstState> WalkOf(EngineRuntime runtime) => BurstLives.Of(runtime);

    /// <summary>Played again from a pool: the effect starts over.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (!Begun)
        {
            return;
        }
        State.elapsed = 0f;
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
        State.Apply(0f);
    }

    /// <summary>When done, the effect goes back to the pool instead of being removed.</summary>
    internal void ReturnTo(EffectPool pool, SceneObject template)
    {
        m_pool = pool;
        m_poolTemplate = template;
    }

    /// <summary>Its life is over: back to the pool, removed, or hidden and off the walk until it is played again.</summary>
    internal void End()
    {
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
            Enabled = false;
        }
    }
}
