using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Presentation;

/// <summary>Muzzle smoke at the gun and a hit effect on the target's surface for every shot; also names the collider shots aim at.</summary>
public sealed class ShootingEffects : ViewComponent, IShootingEffectsView
{
    /// <summary>
    /// Applies only to copies EffectPool does not recycle; pooled effects end on their own clock.
    /// </summary>
    public const float EFFECT_LIFETIME = 6f;
    public const float RAY_LENGTH = 99999.9f;

    SceneObject? m_onHitEffectTemplate;
    SceneObject? m_shootingSmokeTemplate;
    Transform? m_gunMarker;
    Collider? m_bulletCollider;

    public SceneObject? OnHitEffectTemplate { get => m_onHitEffectTemplate; set => m_onHitEffectTemplate = value; }
    public SceneObject? ShootingSmokeTemplate { get => m_shootingSmokeTemplate; set => m_shootingSmokeTemplate = value; }
    public Transform? GunMarker { get => m_gunMarker; set => m_gunMarker = value; }
    public Collider? BulletCollider { get => m_bulletCollider; set => m_bulletCollider = value; }
    /// <summary>The game's sounds of a shot and of its hit, or null.</summary>
    public string? Sound { get; set; }
    public string? HitSound { get; set; }

    public void OnShotPerformed(Transform target, Transform? effectsContainer)
    {
        if (Sound != null) GameSounds.Play(Sound);
        if (HitSound != null) GameSounds.Play(HitSound);
        if (m_gunMarker == null || m_gunMarker.IsDestroyed || target == null || target.IsDestroyed) return;
        var (g, hit, direction) = ShotPoints(m_gunMarker.Position, target);
        var up = GlobeMath.SafeNormalize(g);
        if (m_shootingSmokeTemplate != null)
        {
            EffectPool.Play(m_shootingSmokeTemplate, g, LookRotation(direction, up), effectsContainer, EFFECT_LIFETIME);
        }
        if (m_onHitEffectTemplate != null)
        {
            EffectPool.Play(m_onHitEffectTemplate, hit, LookRotation(-direction, up), effectsContainer, EFFECT_LIFETIME);
        }
    }

    /// <summary>The muzzle, where the shot lands (the target's bullet collider surface when it has one, else its centre) and the direction.</summary>
    public static (Vector3 muzzle, Vector3 hit, Vector3 direction) ShotPoints(Vector3 muzzle, Transform target)
    {
        var hit = target.Position;
        // Aimed at the centre and kept when the hit moves to the surface, since that point lies on
        // the same ray.
        var direction = GlobeMath.SafeNormalize(hit - muzzle);
        var bullet = target.SceneObject.GetComponentInChildren<ShootingEffects>()?.BulletCollider;
        // Tests this one collider, so objects in between don't stop the shot; a miss leaves the
        // hit at the target's centre.
        if (bullet != null && !bullet.IsDestroyed && bullet.Raycast(new Ray(muzzle, direction), out var surface, RAY_LENGTH))
        {
            hit = surface.Point;
        }
        return (muzzle, hit, direction);
    }

    /// <summary>
    /// A forward shorter than 0.0001 has no usable heading, as when muzzle and target coincide, so
    /// the effect is left unrotated.
    /// </summary>
    static Quaternion LookRotation(Vector3 forward, Vector3 up) =>
        forward.LengthSquared() < 1e-8f ? Quaternion.Identity : Rotations.LookRotation(forward, up);
}
