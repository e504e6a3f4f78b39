/*
 * Each late update asks AimHeading for the level heading from the pivot to the linked entity's
 * target, then lets ForwardController turn the pivot toward it at a limited speed. The link is
 * found once in Start unless one was assigned earlier.
 */
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Swings a gun around its pivot toward the target its owner aims at; without a target it keeps its last heading.</summary>
public sealed class BaseGunRotation : ViewComponent
{
    Transform? m_rotationCenter;
    EcsEntityLink? m_ecsEntityLink;
    float m_anglePerSecond = 180f;

    public Transform? RotationCenter { get => m_rotationCenter; set => m_rotationCenter = value; }
    public EcsEntityLink? EcsEntityLink { get => m_ecsEntityLink; set => m_ecsEntityLink = value; }
    public float AnglePerSecond { get => m_anglePerSecond; set => m_anglePerSecond = value; }

    protected override void Start()
    {
        m_ecsEntityLink ??= SceneObject.GetComponentInParent<EcsEntityLink>(includeInactive: true);
    }

    protected override void LateUpdate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (m_rotationCenter == null || m_rotationCenter.IsDestroyed) return;
        var pivot = m_rotationCenter.Position;
        // The direction from the world origin to the pivot serves as up, so the gun stays level on
        // the globe.
        if (AimHeading.TowardAimedTarget(m_ecsEntityLink, pivot, GlobeMath.SafeNormalize(pivot)) is not { } goal) return;
        // At 180 degrees per second, a 0.02 s frame turns it at most 3.6 degrees.
        m_rotationCenter.Rotation = ForwardController.TurnToward(m_rotationCenter.Rotation, goal, m_anglePerSecond * deltaTime);
    }
}
