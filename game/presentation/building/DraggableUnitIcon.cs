using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// A unit icon of the build bar. It only records the finger's drag in its button entity; the placement
/// itself is decided by SBuildingButtons.
/// </summary>
public sealed class DraggableUnitIcon : ViewComponent, IBuildingButtonView, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    EcsEntityLink? m_entityLink;
    Image? m_fill;
    Vector2 m_fingerOffset = new(0.05f, -0.05f);
    float m_visibilityDistance = 100f;
    Vector2 m_lastDragOrigin;

    public Image? Fill { get => m_fill; set => m_fill = value; }
    public Vector2 FingerOffset { get => m_fingerOffset; set => m_fingerOffset = value; }
    public float VisibilityDistance { get => m_visibilityDistance; set => m_visibilityDistance = value; }

    // Not created here: a link without an entity would remove the icon at the end of the frame.
    // SBuildingButtons adds it when it makes the button's entity.
    EcsEntityLink? Link => m_entityLink is { IsDestroyed: false } link ? link : m_entityLink = this.GetEcsEntityLink(false);

    /// <summary>The point evaluated for a pointer position: ahead of the finger so the finger does not hide the preview.</summary>
    public Vector2 ApplyFingerOffset(Vector2 position)
    {
        float shorter = Math.Min(Screen.Width, Screen.Height);
        return position + m_fingerOffset * shorter;
    }

    // Also what makes the event system hand this icon the drags that start on it.
    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>A press on a button that is cooling down shakes it and shows the seconds left.</summary>
    public void Press()
    {
        if (!TryButton(out var entity)) return;
        float left = entity.Get<CBuildingButton>().cooldownTimer;
        if (left > 0f) GetComponent<CooldownNudge>()?.Nudge(left);
    }

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Drag(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => EndDrag(eventData.Position);

    public void BeginDrag(Vector2 position)
    {
        if (!TryButton(out var entity)) return;
        ref var button = ref entity.Get<CBuildingButton>();
        button.onBeingDragged = button.cooldownTimer <= 0f;
        if (!button.onBeingDragged) return;
        m_lastDragOrigin = position;
        button.lastScreenPosition = ApplyFingerOffset(position);
        button.shouldShowPreview = false;
    }

    public void Drag(Vector2 position)
    {
        if (!TryButton(out var entity)) return;
        ref var button = ref entity.Get<CBuildingButton>();
        if (!button.onBeingDragged) return;
        if (!button.shouldShowPreview && Vector2.Distance(position, m_lastDragOrigin) > m_visibilityDistance)
        {
            button.shouldShowPreview = true;
        }
        button.lastScreenPosition = ApplyFingerOffset(position);
    }

    public void EndDrag(Vector2 position)
    {
        if (!TryButton(out var entity)) return;
        ref var button = ref entity.Get<CBuildingButton>();
        if (!button.onBeingDragged) return;
        button.lastScreenPosition = ApplyFingerOffset(position);
        button.shouldShowPreview = false;
        button.shouldSpawn = true;
        button.onBeingDragged = false;
    }

    protected override void LateUpdate()
    {
        if (m_fill == null || !TryButton(out var entity)) return;
        ref var button = ref entity.Get<CBuildingButton>();
        m_fill.FillAmount = FillAmount(button.cooldownTimer, button.cooldownTimerFull);
    }

    /// <summary>Cooldown progress: 1 is ready.</summary>
    public static float FillAmount(float cooldownTimer, float cooldownTimerFull) =>
        cooldownTimerFull > 0.001f ? Math.Clamp(1f - cooldownTimer / cooldownTimerFull, 0f, 1f) : 1f;

    bool TryButton(out EcsEntity entity)
    {
        entity = Link?.entity ?? EcsEntity.Null;
        return entity.IsAlive();
    }
}
