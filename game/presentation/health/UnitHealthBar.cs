using Spherefront.Engine;
using Spherefront.Engine.Rendering;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// A small health bar floating straight out from the globe above a unit or building, turned to the
/// camera; hidden while the entity is undamaged unless asked otherwise. Placed after the ordinary updates, with
/// every other enabled bar in one walk (<see cref="BarPlacing"/>).
/// </summary>
public sealed class UnitHealthBar : WalkedView<BarState>
{
    EcsEntityLink? m_ecsEntityLink;
    Transform? m_unitCenter;
    Transform? m_healthBarCenter;
    Image? m_fillImage;
    Transform? m_fillBar;
    bool m_showWhenFullHealth;

    public EcsEntityLink? EcsEntityLink
    {
        get => m_ecsEntityLink;
        set { m_ecsEntityLink = value; State.link = value; }
    }

    public Transform? UnitCenter
    {
        get => m_unitCenter;
        set { m_unitCenter = value; State.unitCenter = value; }
    }

    public Transform? HealthBarCenter
    {
        get => m_healthBarCenter;
        set { m_healthBarCenter = value; State.barCenter = value; }
    }

    public Image? FillImage
    {
        get => m_fillImage;
        set { m_fillImage = value; State.fillImage = value; }
    }

    /// <summary>A mesh bar grown along its local x instead of an image: it draws in one batch with every other bar.</summary>
    public Transform? FillBar
    {
        get => m_fillBar;
        set { m_fillBar = value; State.fillBar = value; }
    }

    public bool ShowWhenFullHealth
    {
        get => m_showWhenFullHealth;
        set { m_showWhenFullHealth = value; State.showWhenFull = value; }
    }

    // Before its start a bar is refreshed from its settings alone, as it always was.
    protected override void Awake() => State = Settings();

    protected override void Start()
    {
        m_ecsEntityLink ??= SceneObject.GetComponentInParent<EcsEntityLink>(includeInactive: true);
        var state = Settings();
        state.camera = Camera.Main?.Transform;
        if (m_unitCenter != null && m_healthBarCenter != null)
        {
            state.distance = System.Numerics.Vector3.Distance(m_unitCenter.Position, m_healthBarCenter.Position);
            if (!m_showWhenFullHealth) m_healthBarCenter.SceneObject.SetActive(false);
        }
        BeginWalking(state);
    }

    private protected override ViewWalk<BarState> WalkOf(EngineRuntime runtime) => BarPlacing.Of(runtime);

    BarState Settings() => new()
    {
        owner = this,
        link = m_ecsEntityLink,
        unitCenter = m_unitCenter,
        barCenter = m_healthBarCenter,
        fillImage = m_fillImage,
        fillBar = m_fillBar,
        showWhenFull = m_showWhenFullHealth,
    };

    /// <summary>Shows, places and fills the bar for the entity's health now.</summary>
    public void Refresh() => State.Refresh();

    /// <summary>Damaged means a real maximum and less than 99.9 % of it left.</summary>
    public static bool IsDamaged(in CHealth health) => health.max > 0.001f && health.percentage < 0.999f;
}
