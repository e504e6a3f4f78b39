using Spherefront.Engine;
using Spherefront.Engine.Rendering;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// A small health bar floating straight out from the globe above a unit or building, turned to the
/// camera; hidden while the entity is undamaged unless asked otherwise.
/// </summary>
public sealed class UnitHealthBar : ViewComponent
{
    EcsEntityLink? m_ecsEntityLink;
    Transform? m_unitCenter;
    Transform? m_healthBarCenter;
    Image? m_fillImage;
    bool m_showWhenFullHealth;
    Transform? m_camera;
    float m_distance;

    public EcsEntityLink? EcsEntityLink { get => m_ecsEntityLink; set => m_ecsEntityLink = value; }
    public Transform? UnitCenter { get => m_unitCenter; set => m_unitCenter = value; }
    public Transform? HealthBarCenter { get => m_healthBarCenter; set => m_healthBarCenter = value; }
    public Image? FillImage { get => m_fillImage; set => m_fillImage = value; }
    /// <summary>A mesh bar grown along its local x instead of an image: it draws in one batch with every other bar.</summary>
    public Transform? FillBar { get; set; }
    public bool ShowWhenFullHealth { get => m_showWhenFullHealth; set => m_showWhenFullHealth = value; }

    protected override void Start()
    {
        m_ecsEntityLink ??= SceneObject.GetComponentInParent<EcsEntityLink>(includeInactive: true);
        m_camera = Camera.Main?.Transform;
        if (m_unitCenter != null && m_healthBarCenter != null)
        {
            m_distance = System.Numerics.Vector3.Distance(m_unitCenter.Position, m_healthBarCenter.Position);
            if (!m_showWhenFullHealth) m_healthBarCenter.SceneObject.SetActive(false);
        }
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows, places and fills the bar for the entity's health now.</summary>
    public void Refresh()
    {
        if (m_ecsEntityLink == null || m_unitCenter == null || m_healthBarCenter == null) return;
        var entity = m_ecsEntityLink.entity;
        if (!entity.IsAlive() || !entity.Has<CHealth>()) return;

        float fraction = entity.Get<CHealth>().percentage;
        bool visible = m_showWhenFullHealth || IsDamaged(entity.Get<CHealth>());
        if (m_healthBarCenter.SceneObject.ActiveSelf != visible) m_healthBarCenter.SceneObject.SetActive(visible);
        if (!visible) return;

        var c = m_unitCenter.Position;
        var outward = GlobeMath.SafeNormalize(c);
        var rotation = m_camera != null && !m_camera.IsDestroyed ? m_camera.Rotation : m_healthBarCenter.Rotation;
        m_healthBarCenter.SetPositionAndRotation(c + outward * m_distance, rotation);
        if (m_fillImage != null && m_fillImage.FillAmount != fraction) m_fillImage.FillAmount = fraction;
        if (FillBar != null && FillBar.LocalScale.X != fraction) FillBar.LocalScale = new System.Numerics.Vector3(fraction, 1f, 1f);
    }

    /// <summary>Damaged means a real maximum and less than 99.9 % of it left.</summary>
    public static bool IsDamaged(in CHealth health) => health.max > 0.001f && health.percentage < 0.999f;
}
