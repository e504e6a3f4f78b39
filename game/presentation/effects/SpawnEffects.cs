using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;

namespace Game.Presentation;

/// <summary>Plays a unit's or building's arrival: a spawn effect on the ground and the visible part dropping in from above.</summary>
public sealed class SpawnEffects : ViewComponent, ISpawnEffectsView
{
    public const float EFFECT_LIFETIME = 7f;

    SceneObject? m_onSpawnEffectTemplate;
    Transform? m_visualsRoot;
    bool m_shouldDropFromSky;
    float m_dropDuration = 1.5f;
    float m_dropHeight = 1.5f;

    public SceneObject? OnSpawnEffectTemplate { get => m_onSpawnEffectTemplate; set => m_onSpawnEffectTemplate = value; }
    public Transform? VisualsRoot { get => m_visualsRoot; set => m_visualsRoot = value; }
    public bool ShouldDropFromSky { get => m_shouldDropFromSky; set => m_shouldDropFromSky = value; }
    public float DropDuration { get => m_dropDuration; set => m_dropDuration = value; }
    public float DropHeight { get => m_dropHeight; set => m_dropHeight = value; }
    /// <summary>The game's sound for this appearance, or null.</summary>
    public string? Sound { get; set; }

    public void OnSpawned(Transform? effectsContainer)
    {
        if (Sound != null) GameSounds.Play(Sound);
        if (m_onSpawnEffectTemplate != null)
        {
            EffectPool.Play(m_onSpawnEffectTemplate, Transform.Position, Transform.Rotation, effectsContainer, EFFECT_LIFETIME);
        }
        if (m_visualsRoot != null && m_shouldDropFromSky)
        {
            var rest = m_visualsRoot.LocalPosition;
            // Up along the visuals' own up, expressed in the parent's space where the local position lives.
            var up = m_visualsRoot.Up;
            var parent = m_visualsRoot.Parent;
            var localUp = parent == null ? up : Vector3.Normalize(parent.InverseTransformDirection(up));
            m_visualsRoot.LocalPosition = rest + localUp * m_dropHeight;
            m_visualsRoot.LocalMoveTo(rest, m_dropDuration);
        }
    }
}
