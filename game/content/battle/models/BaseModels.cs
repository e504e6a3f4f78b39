using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Content;

/// <summary>The views of a base: its turret turns toward what it shoots, fires with a big flash, flashes when hit and blows up when it falls.</summary>
internal static class BaseModels
{
    public const string TURRET_NAME = "Turret";
    public const string MUZZLE_NAME = "Muzzle";
    /// <summary>Where the barrel of the arena's base turret ends, in the turret's space.</summary>
    static readonly Vector3 s_muzzle = new(0f, 0.265f, 1.32f);

    public static void Decorate(SceneObject baseObject)
    {
        var turret = baseObject.Transform.Find(TURRET_NAME);
        if (turret != null)
        {
            var gun = baseObject.AddComponent<BaseGunRotation>();
            gun.RotationCenter = turret;
            gun.AnglePerSecond = 90f;
        }

        var shooting = baseObject.AddComponent<ShootingEffects>();
        shooting.BulletCollider = baseObject.GetComponent<BoxCollider>();
        if (turret != null)
        {
            shooting.GunMarker = ModelParts.Pivot(turret, MUZZLE_NAME, s_muzzle);
            shooting.ShootingSmokeTemplate = EffectModels.MuzzleFlash(3f);
        }
        shooting.OnHitEffectTemplate = EffectModels.Hit(2.2f);
        shooting.Sound = GameSounds.SHOT_BASE;
        shooting.HitSound = GameSounds.HIT;

        var death = baseObject.AddComponent<DeathEffects>();
        death.OnDeathEffectTemplate = EffectModels.Explosion(4f);
        death.Sound = GameSounds.EXPLOSION;
        if (turret != null)
        {
            // A fallen base's gun sinks into its bunker and is gone.
            death.VisualsRoot = turret;
            death.ShouldGoUnderground = true;
            death.UndergroundDelay = 0.3f;
            death.UndergroundDuration = 1.6f;
            death.UndergroundHeight = 0.9f;
        }

        var flash = baseObject.AddComponent<PlayerDamageIndication>();
        flash.DamagedColor = EffectModels.DAMAGE_FLASH;
        flash.DamagedColorDuration = 0.35f;
    }
}
