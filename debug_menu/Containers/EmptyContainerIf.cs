using Spherefront.Engine.UI;

namespace UDM;

/// <summary>
/// A group that shows its content exactly while its condition holds, read every frame; while hidden it is
/// left out of its parent's layout, so it leaves no gap. Without a condition it keeps the state it started with.
/// </summary>
public sealed class EmptyContainerIf : EmptyContainer
{
    public LayoutElement? layoutElement;
    public Func<bool>? condition;
    bool m_isActive = true;

    public bool IsActive => m_isActive;

    protected override void Start()
    {
        m_isActive = Content.SceneObject.ActiveSelf;
        if (layoutElement != null) layoutElement.IgnoreLayout = !m_isActive;
        Step();
    }

    protected override void Update() => Step();

    void Step()
    {
        if (condition == null) return;
        bool wanted = condition();
        if (wanted == m_isActive) return;
        m_isActive = wanted;
        Content.SceneObject.SetActive(wanted);
        if (layoutElement != null) layoutElement.IgnoreLayout = !wanted;
    }
}
