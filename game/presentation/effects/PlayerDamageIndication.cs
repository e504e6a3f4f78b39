/*
 * Start gives each renderer its own material and records the colours, which Step and OnDisable
 * later restore. Each Step ages the running flashes, compares the entity's health with the last
 * known value, adds a flash on a loss and then blends every material by the strongest flash.
 * Flashes are kept only as seconds left, so several can overlap without storing colours of their
 * own.
 */
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>
/// Flashes an object's materials toward a colour whenever its entity loses health; overlapping flashes
/// take the strongest, and the original colours come back when the last one ends.
/// </summary>
public sealed class PlayerDamageIndication : ViewComponent
{
    const float HEALTH_EPSILON = 0.0001f;

    EcsEntityLink? m_ecsEntityLink;
    AnimationCurve m_damagedColorImpact = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    float m_damagedColorDuration = 0.3f;
    Color m_damagedColor = Color.White;
    [DoNotCopy] readonly Dictionary<Material, Color> m_originalColors = new();
    [DoNotCopy] readonly List<float> m_timesLeft = new();
    /// <summary>
    /// The level that losses are measured from; it starts at 0 and rises to the entity's health on
    /// the first step that reads it, so spawning causes no flash.
    /// </summary>
    float m_previousHealth;
    // Every spawned unit starts one of these: the look-up fills a shared list instead of making an array.
    [ThreadStatic] static List<MeshRenderer>? s_renderers;

    public EcsEntityLink? EcsEntityLink { get => m_ecsEntityLink; set => m_ecsEntityLink = value; }
    public AnimationCurve DamagedColorImpact { get => m_damagedColorImpact; set => m_damagedColorImpact = value ?? throw new ArgumentNullException(nameof(value)); }
    public float DamagedColorDuration { get => m_damagedColorDuration; set => m_damagedColorDuration = value; }
    public Color DamagedColor { get => m_damagedColor; set => m_damagedColor = value; }
    public IReadOnlyList<float> TimesLeft => m_timesLeft;

    protected override void Start()
    {
        m_ecsEntityLink ??= SceneObject.GetComponentInParent<EcsEntityLink>(includeInactive: true);
        m_originalColors.Clear();
        var renderers = s_renderers ??= new List<MeshRenderer>();
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            // Each renderer gets its own material so one unit's flash leaves the others alone.
            var material = renderer.Material;
            m_originalColors[material] = material.Color;
        }
        // The list is static, so leaving it filled would keep this unit's renderers referenced.
        renderers.Clear();
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        // Read before the ageing below, so the step in which the last flash ends still reaches the
        // colour pass.
        bool hadFlashes = m_timesLeft.Count > 0;
        // Walks backwards so that RemoveAt doesn't shift entries still to be visited.
        for (int i = m_timesLeft.Count - 1; i >= 0; i--)
        {
            m_timesLeft[i] -= deltaTime;
            if (m_timesLeft[i] <= 0f) m_timesLeft.RemoveAt(i);
        }

        var entity = m_ecsEntityLink != null ? m_ecsEntityLink.entity : default;
        if (entity.IsAlive() && entity.Has<CHealth>())
        {
            float current = entity.Get<CHealth>().current;
            // Healing lifts the level without a flash, so only a drop can pass the next check.
            if (m_previousHealth < current) m_previousHealth = current;
            // A drop below the threshold leaves the level alone, so tiny losses add up until
            // together they flash.
            if (MathF.Abs(m_previousHealth - current) >= HEALTH_EPSILON)
            {
                m_timesLeft.Add(m_damagedColorDuration);
                m_previousHealth = current;
            }
        }

        // When the last flash has just ended, strength is 0 and the pass below writes the original
        // colours back; after that, idle steps stop here.
        if (m_timesLeft.Count == 0 && !hadFlashes) return;
        float strength = CurrentStrength();
        foreach (var (material, original) in m_originalColors)
        {
            material.Color = Color.Lerp(original, m_damagedColor, strength);
        }
    }

    /// <summary>The strongest running flash, 0 with none.</summary>
    public float CurrentStrength()
    {
        float strongest = 0f;
        foreach (var left in m_timesLeft)
        {
            // The curve is read by time elapsed: with 0.1 s left of 0.3 s, 0.2 s have passed, and
            // the default falling line gives about 0.33.
            strongest = MathF.Max(strongest, m_damagedColorImpact.EvaluateCustom(m_damagedColorDuration - left, m_damagedColorDuration));
        }
        return strongest;
    }

    protected override void OnDisable()
    {
        // No updates run while disabled, so a running flash would otherwise stay frozen on the
        // materials.
        m_timesLeft.Clear();
        foreach (var (material, original) in m_originalColors)
        {
            material.Color = original;
        }
    }
}
