using System.Numerics;
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// A vehicle's turret: swings toward the target its unit aims at and, without one, back to the hull's
/// heading, so it never drifts off the ground's plane while the vehicle travels over the globe.
/// </summary>
[RunOrder(100)]
public sealed class TurretAim : ViewComponent
{
    EcsEntityLink? m_ecsEntityLink;
    float m_anglePerSecond = 120f;

    public Transform? Turret { get; set; }
    public EcsEntityLink? EcsEntityLink { get => m_ecsEntityLink; set => m_ecsEntityLink = value; }
    public float AnglePerSecond { get => m_anglePerSecond; set => m_anglePerSecond = value; }

    protected override void Start()
    {
        m_ecsEntityLink ??= SceneObject.GetComponentInParent<EcsEntityLink>(includeInactive: true);
    }

    // After the body has turned this frame (the forward controller runs at the default order).
    protected override void LateUpdate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (Turret == null || Turret.IsDestroyed || Turret.Parent == null) return;
        var hull = Turret.Parent.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, hull);
        var goal = AimHeading.TowardAimedTarget(m_ecsEntityLink, Turret.Position, up) ?? hull;
        Turret.Rotation = ForwardController.TurnToward(Turret.Rotation, goal, m_anglePerSecond * deltaTime);
    }
}
