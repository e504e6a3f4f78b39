using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;

namespace Game.Presentation;

/// <summary>
/// The soldier's procedural animation, driven by its animator: legs swing with "RunningSpeed" (backwards when
/// pushed back), the rifle kicks on "IsAttacking", and the body topples over once "IsDead" is set.
/// </summary>
public sealed class SoldierRig : ViewComponent, IAnimatorDriver
{
    public static readonly int IsDeadProperty = Animator.StringToHash("IsDead");

    /// <summary>Leg swing cycles per second at a running speed of 1.</summary>
    const float STRIDE_RATE = 2.6f;
    const float SWING_DEGREES = 38f;
    const float RECOIL_TIME = 0.15f;
    const float RECOIL_DISTANCE = 0.035f;
    const float TOPPLE_TIME = 0.45f;
    float m_phase;
    float m_recoil;
    float m_topple;
    Vector3 m_rifleRest;
    Quaternion m_bodyRest = Quaternion.Identity;

    public Transform? LeftLeg { get; set; }
    public Transform? RightLeg { get; set; }
    public Transform? Rifle { get; set; }
    /// <summary>The part that falls over on death.</summary>
    public Transform? Body { get; set; }
    public float LegPhase => m_phase;

    protected override void Start()
    {
        if (Rifle != null) m_rifleRest = Rifle.LocalPosition;
        if (Body != null) m_bodyRest = Body.LocalRotation;
    }

    /// <summary>Called by the animator above it every frame.</summary>
    public void Animate(Animator animator, float deltaTime)
    {
        float speed = animator.GetFloat(SoldierEffects.RunningSpeedProperty);
        bool dead = animator.GetBool(IsDeadProperty);
        if (!dead) m_phase += speed * STRIDE_RATE * deltaTime * MathF.Tau;
        // Standing still, the legs come back together instead of freezing mid-stride.
        float amplitude = dead ? 0f : Math.Clamp(MathF.Abs(speed) * 1.6f, 0f, 1f);
        float swing = MathF.Sin(m_phase) * SWING_DEGREES * amplitude;
        if (LeftLeg != null) LeftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * MathF.PI / 180f);
        if (RightLeg != null) RightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * MathF.PI / 180f);

        if (animator.ConsumeTrigger(SoldierEffects.IsAttackingProperty)) m_recoil = RECOIL_TIME;
        m_recoil = MathF.Max(0f, m_recoil - deltaTime);
        if (Rifle != null) Rifle.LocalPosition = m_rifleRest - Vector3.UnitZ * (RECOIL_DISTANCE * m_recoil / RECOIL_TIME);

        if (dead && Body != null && m_topple < 1f)
        {
            m_topple = MathF.Min(1f, m_topple + deltaTime / TOPPLE_TIME);
            float angle = Easing.Evaluate(Ease.OutQuad, m_topple) * MathF.PI / 2f;
            Body.LocalRotation = Quaternion.Concatenate(m_bodyRest, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        }
    }
}
