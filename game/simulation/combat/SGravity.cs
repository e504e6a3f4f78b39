using Spherefront.Ecs;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>Pulls every body of a unit with gravity toward the globe centre and records whether it stands on the ground.</summary>
public sealed class SGravity : IEcsRunSystem
{
    EcsFilter<CGravity, CSceneObject> m_units = null!;

    public void Run()
    {
        foreach (var i in m_units)
        {
            var sceneObject = m_units.Get2(i).sceneObject;
            if (sceneObject == null || sceneObject.IsDestroyed)
            {
                continue;
            }
            ref var gravity = ref m_units.Get1(i);
            var p = sceneObject.Transform.Position;
            // Only the object's own detector counts; without one the unit is always on the ground.
            var detector = sceneObject.GetComponent<IGroundDetectorView>();
            gravity.onTheGround = detector == null || detector.TouchesTheGround;

            var g = -GlobeMath.SafeNormalize(p) * gravity.force;
            foreach (var body in UnitBodies.Of(sceneObject))
            {
                body.AddForce(g, ForceMode.Force);
            }
        }
    }
}
