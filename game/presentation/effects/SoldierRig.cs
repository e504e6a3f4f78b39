using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;

namespace Game;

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

    Transform? m_leftLeg;
    Transform? m_rightLeg;
    Transform? m_rifle;
    Transform? m_body;
    float m_phase;
    float m_recoil;
    float m_topple;
    Vector3 m_rifleRest;
    Quaternion m_bodyRest = Quaternion.Identity;

    public Transform? LeftLeg { get => m_leftLeg; set => m_leftLeg = value; }
    public Transform? RightLeg { get => m_rightLeg; set => m_rightLeg = value; }
    public Transform? Rifle { get => m_rifle; set => m_rifle = value; }
    /// <summary>The part that falls over on death.</summary>
    public Transform? Body { get => m_body; set => m_body = value; }
    public float LegPhase => m_phase;

    protected override void Start()
    {
        if (m_rifle != null) m_rifleRest = m_rifle.LocalPosition;
        if (m_body != null) m_bodyRest = m_body.LocalRotation;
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
        if (m_leftLeg != null) m_leftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * MathF.PI / 180f);
        if (m_rightLeg != null) m_rightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * MathF.PI / 180f);

        if (animator.ConsumeTrigger(SoldierEffects.IsAttackingProperty)) m_recoil = RECOIL_TIME;
        m_recoil = MathF.Max(0f, m_recoil - deltaTime);
        if (m_rifle != null) m_rifle.LocalPosition = m_rifleRest - Vector3.UnitZ * (RECOIL_DISTANCE * m_recoil / RECOIL_TIME);

        if (dead && m_body != null && m_topple < 1f)
        {
            m_topple = MathF.Min(1f, m_topple + deltaTime / TOPPLE_TIME);
            float angle = Easing.Evaluate(Ease.OutQuad, m_topple) * MathF.PI / 2f;
            m_body.LocalRotation = Quaternion.Concatenate(m_bodyRest, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        }
    }
}
