using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game;

/// <summary>The views of a base: its turret turns toward what it shoots, fires with a big flash, flashes when hit and blows up when it falls.</summary>
public static class BaseModels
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
            gun.rotationCenter = turret;
            gun.anglePerSecond = 90f;
        }

        var shooting = baseObject.AddComponent<ShootingEffects>();
        shooting.BulletCollider = baseObject.GetComponent<BoxCollider>();
        if (turret != null)
        {
            shooting.gunMarker = ModelParts.Pivot(turret, MUZZLE_NAME, s_muzzle);
            shooting.shootingSmokeTemplate = EffectModels.MuzzleFlash(3f);
        }
        shooting.onHitEffectTemplate = EffectModels.Hit(2.2f);

        var death = baseObject.AddComponent<DeathEffects>();
        death.onDeathEffectTemplate = EffectModels.Explosion(4f);
        if (turret != null)
        {
            // A fallen base's gun sinks into its bunker and is gone.
            death.visualsRoot = turret;
            death.shouldGoUnderground = true;
            death.undergroundDelay = 0.3f;
            death.undergroundDuration = 1.6f;
            death.undergroundHeight = 0.9f;
        }

        var flash = baseObject.AddComponent<PlayerDamageIndication>();
        flash.damagedColor = EffectModels.DAMAGE_FLASH;
        flash.damagedColorDuration = 0.35f;
    }
}
