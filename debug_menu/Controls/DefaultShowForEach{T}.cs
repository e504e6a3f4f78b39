using Spherefront.Engine;

namespace UDM;

/// <summary>
/// A group per item of the caller's list, and a drop-down that picks the one shown (unless everything is).
/// When the list changes, existing groups are moved to their item's new place rather than rebuilt, and the
/// groups of removed items are destroyed. Items are compared by value; a list must not hold an item twice.
/// </summary>
public sealed class DefaultShowForEach<T> : IShowForEach<T> where T : notnull
{
    Action<T>? m_onChanged;
    Func<T, string>? m_namingFunction;
    // The relay and the parent are kept as the element's state, though nothing reads them back yet.
#pragma warning disable IDE0052
    CustomCallbacksComponent? m_visual;
    readonly Action<IContainer, T> m_sectionConstructor;
    bool m_showEverything;
    readonly bool m_withBackground;
    DefaultContainer? m_parentContainer;
#pragma warning restore IDE0052
    DefaultContainer? m_itemsContainer;
    IDropdown<T>? m_dropdown;
    readonly Dictionary<T, EmptyContainerIf> m_itemContainers = new();
    T? m_selectedItem;
    IReadOnlyList<T> m_items;
    /// <summary>
    /// A copy of the list as last built; comparing against it is what reveals changes the caller
    /// makes in place. Null until the first build.
    /// </summary>
    List<T>? m_cachedItems;

    static readonly EqualityComparer<T> s_equality = EqualityComparer<T>.Default;

    public DefaultShowForEach(IReadOnlyList<T> items, Action<IContainer, T> sectionConstructor, bool withBackground)
    {
        m_items = items ?? Array.Empty<T>();
        m_sectionConstructor = sectionConstructor ?? throw new ArgumentNullException(nameof(sectionConstructor));
        m_withBackground = withBackground;
    }

    public T? SelectedItem => m_selectedItem;

    /// <summary>The item groups, by item.</summary>
    public IReadOnlyDictionary<T, EmptyContainerIf> ItemContainers => m_itemContainers;

    public void SetVisualElement(CustomCallbacksComponent visual)
    {
        m_visual = visual;
        visual.OnUpdate += OnUpdate;
    }

    /// <summary>Builds the drop-down and the item groups into <paramref name="container"/>.</summary>
    public void SetContainer(DefaultContainer container)
    {
        m_parentContainer = container;
        container.ShowIf(() => !m_showEverything, c =>
            m_dropdown = c.Dropdown(() => m_selectedItem!, m_items).OnValueChanged(OnPicked));
        // ShowIf runs its builder at once, so the drop-down exists here and receives a naming that
        // was set before it.
        if (m_namingFunction != null) m_dropdown?.CustomNaming(m_namingFunction);
        // The groups get a container of their own, so sibling indices in BuildItemGroups count
        // only item groups and not the drop-down or the caller's other elements.
        m_itemsContainer = container.WithContent(container.EmptyContainerVertical().Content);
        BuildItemGroups();
    }

    void OnPicked(T item)
    {
        m_selectedItem = item;
        m_onChanged?.Invoke(item);
    }

    public IShowForEach<T> ProvideNewOptions(IReadOnlyList<T> options)
    {
        m_items = options ?? Array.Empty<T>();
        m_dropdown?.ProvideNewOptions(m_items);
        // Rebuilds immediately instead of waiting for the next update; before the first build,
        // SetContainer will read the new list itself.
        if (m_cachedItems != null) BuildItemGroups();
        return this;
    }

    public IShowForEach<T> CustomNaming(Func<T, string> namingFunction)
    {
        m_namingFunction = namingFunction;
        m_dropdown?.CustomNaming(namingFunction);
        return this;
    }

    public IShowForEach<T> OnValueChanged(Action<T> action)
    {
        m_onChanged = action;
        return this;
    }

    public IShowForEach<T> ShowEverything(bool everything)
    {
        // Needs no rebuild: the conditions of the drop-down and of the groups read this flag
        // whenever they are evaluated.
        m_showEverything = everything;
        return this;
    }

    void BuildItemGroups()
    {
        if (m_itemsContainer == null) return;
        m_cachedItems = new List<T>(m_items);
        // ToList finishes the search before the loop starts removing entries from the dictionary
        // it reads.
        foreach (var gone in m_itemContainers.Keys.Where(k => !m_cachedItems.Contains(k, s_equality)).ToList())
        {
            Objects.Destroy(m_itemContainers[gone].SceneObject);
            m_itemContainers.Remove(gone);
        }
        foreach (var item in m_cachedItems)
        {
            if (m_itemContainers.ContainsKey(item)) continue;
            var captured = item;
            m_itemContainers[item] = m_itemsContainer.ShowIfEx(
                () => m_showEverything || s_equality.Equals(captured, m_selectedItem!),
                c =>
                {
                    if (m_withBackground) c.WithBackground(inner => m_sectionConstructor(inner, captured));
                    else m_sectionConstructor(c, captured);
                });
        }
        // Going from A, B, C to C, A destroys B's group, builds nothing, then puts C at 0 and A at
        // 1.
        for (int i = 0; i < m_cachedItems.Count; i++)
            m_itemContainers[m_cachedItems[i]].SceneObject.Transform.SetSiblingIndex(i);
    }

    bool ItemsChanged()
    {
        if (m_cachedItems == null) return false;
        if (m_cachedItems.Count != m_items.Count) return true;
        // Compared position by position, so a mere reordering also counts as a change.
        for (int i = 0; i < m_items.Count; i++)
            if (!s_equality.Equals(m_cachedItems[i], m_items[i])) return true;
        return false;
    }

    void OnUpdate()
    {
        if (ItemsChanged()) BuildItemGroups();
    }
}
