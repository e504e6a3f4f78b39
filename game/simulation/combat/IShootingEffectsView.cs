using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>The shot view of a shooter (ShootingEffects): muzzle and hit effects, and the collider that range and sight are measured against.</summary>
public interface IShootingEffectsView
{
    /// <summary>The collider shots aim at; null when the object's first solid collider is used instead.</summary>
    Collider? BulletCollider { get; }

    void OnShotPerformed(Transform target, Transform? effectsContainer);
}
