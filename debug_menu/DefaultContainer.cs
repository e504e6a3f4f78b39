/*
 * Turns the calls of a page's construct method into live elements, each instantiated from a
 * registry template under one parent transform. Grouping methods create a group and run the
 * caller's delegate at once with a new builder aimed at the group's content, so nesting in code
 * becomes nesting in the scene. The section is carried along unchanged through groups, because
 * sub-sections attach to the section rather than to the group they are declared in. Generic labels
 * and drop-downs pair a plain logic object with a non-generic view component.
 */
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>
/// The builder: makes each element from the registry's template under <see cref="Parent"/> and hands it
/// the title, value or getter it was given. Sub-sections open one at a time per section.
/// </summary>
public sealed class DefaultContainer : IContainer
{
    /// <summary>
    /// Where elements go; inside a group this is the group's content, while m_section remains the
    /// enclosing section.
    /// </summary>
    readonly Transform m_parent;
    readonly MenuSection m_section;
    readonly DefaultContainerRegistry m_registry;

    public DefaultContainer(MenuSection section, DefaultContainerRegistry registry)
        : this(section, section.Content, registry)
    {
    }

    public DefaultContainer(MenuSection section, Transform parent, DefaultContainerRegistry registry)
    {
        m_section = section ?? throw new ArgumentNullException(nameof(section));
        m_parent = parent ?? throw new ArgumentNullException(nameof(parent));
        m_registry = registry ?? throw new ArgumentNullException(nameof(registry));
    }

    public Transform Parent => m_parent;
    public MenuSection CurrentSection => m_section;

    /// <summary>A builder for the same section whose elements go to <paramref name="content"/>.</summary>
    public DefaultContainer WithContent(Transform content) => new(m_section, content, m_registry);

    T Create<T>(SceneObject? template, string name) where T : class =>
        DefaultContainerRegistry.Create<T>(template, name, m_parent);

    public ILabel Label(string text) =>
        Create<DefaultLabel>(m_registry.label, "label").SetText(text);

    public ILabelWithValue<T> LabelValue<T>(string key, T value)
    {
        var logic = new DefaultLabelWithValue<T>();
        logic.Init(key, value);
        // Subscribing the logic object to the view's events also keeps it alive, as nothing here
        // stores it and the caller may drop the returned reference.
        logic.SetRealLabel(Create<DefaultLabelWithValue>(m_registry.labelWithValue, "labelWithValue"));
        return logic;
    }

    public ILabelWithValue<T> LabelValue<T>(string key, Func<T> value)
    {
        var logic = new DefaultLabelWithValue<T>();
        logic.Init(key, value);
        logic.SetRealLabel(Create<DefaultLabelWithValue>(m_registry.labelWithValue, "labelWithValue"));
        return logic;
    }

    public IFloatSlider FloatSlider(float currentValue) =>
        Create<DefaultFloatSlider>(m_registry.floatSlider, "floatSlider").SetValue(currentValue);

    public IFloatSlider FloatSlider(Func<float> valueGetter) =>
        Create<DefaultFloatSlider>(m_registry.floatSlider, "floatSlider").SetValue(valueGetter);

    public IIntSlider IntSlider(int currentValue) =>
        Create<DefaultIntSlider>(m_registry.intSlider, "intSlider").SetValue(currentValue);

    public IIntSlider IntSlider(Func<int> valueGetter) =>
        Create<DefaultIntSlider>(m_registry.intSlider, "intSlider").SetValue(valueGetter);

    public IButton Button(string title)
    {
        var button = Create<DefaultButton>(m_registry.button, "button").Title(title);
        // The button gets the closing action as a delegate, so it needs no reference to a
        // controller.
        button.SetHideMenuOnClickAction(HideMenu);
        return button;
    }

    /// <summary>
    /// Toggle buttons and check boxes share one component and differ only in the template they are
    /// made from.
    /// </summary>
    DefaultCheckBox ToggleButtonView(string title) =>
        Create<DefaultCheckBox>(m_registry.toggleButton, "toggleButton").SetTitle(title);

    DefaultCheckBox CheckBoxView(string title) =>
        Create<DefaultCheckBox>(m_registry.checkBox, "checkBox").SetTitle(title);

    public ICheckBox ToggleButton(string title, bool value) => ToggleButtonView(title).SetValue(value);

    public ICheckBox ToggleButton(string title, Func<bool> valueGetter) => ToggleButtonView(title).SetValue(valueGetter);

    public ICheckBox CheckBox(string title, bool value) => CheckBoxView(title).SetValue(value);

    public ICheckBox CheckBox(string title, Func<bool> valueGetter) => CheckBoxView(title).SetValue(valueGetter);

    /// <summary>Every value of the enumeration, in ascending numeric order.</summary>
    internal static T[] EnumOptions<T>() where T : struct, Enum =>
        Enum.GetValues<T>().OrderBy(v => Convert.ToDecimal(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Enum.GetValues sorts by unsigned magnitude, which would list 0, 1, -1; EnumOptions re-sorts
    /// through decimal, giving -1, 0, 1, and decimal also holds the largest ulong.
    /// </summary>
    public IDropdown<T> Dropdown<T>(T value) where T : struct, Enum => Dropdown(value, EnumOptions<T>());

    public IDropdown<T> Dropdown<T>(Func<T> valueGetter) where T : struct, Enum => Dropdown(valueGetter, EnumOptions<T>());

    public IDropdown<T> Dropdown<T>(T value, IReadOnlyList<T> options)
    {
        var logic = new DefaultDropdown<T>();
        logic.Init(value, options);
        logic.SetRealDropdown(Create<DefaultDropdown>(m_registry.dropdown, "dropdown"));
        return logic;
    }

    public IDropdown<T> Dropdown<T>(Func<T> valueGetter, IReadOnlyList<T> options)
    {
        var logic = new DefaultDropdown<T>();
        logic.Init(valueGetter, options);
        logic.SetRealDropdown(Create<DefaultDropdown>(m_registry.dropdown, "dropdown"));
        return logic;
    }

    public void Section(ADebugMenu section)
    {
        ArgumentNullException.ThrowIfNull(section);
        // Passing the page object as well lets the section's content callbacks reach it; a section
        // made from a name and a delegate has no page.
        AddSection(section.Name, section.Construct, section);
    }

    public void Section(string name, Action<IContainer> sectionConstructor) => AddSection(name, sectionConstructor, null);

    /// <summary>
    /// A sub-section under this section's sub-sections and, here, the toggle button that opens it. Opening it
    /// closes its open sibling; the toggle follows the section's visibility every frame, so closing it by any
    /// means turns the toggle off.
    /// </summary>
    void AddSection(string name, Action<IContainer> sectionConstructor, ADebugMenu? page)
    {
        ArgumentNullException.ThrowIfNull(sectionConstructor);
        // Goes under the section's SubSections, not under m_parent where the toggle lands, so a
        // sub-section declared inside a group is still a sibling of the section's other ones.
        var section = DefaultContainerRegistry.Create<MenuSection>(m_registry.debugMenuSection, "debugMenuSection", m_section.SubSections);
        section.SceneObject.Name = name;
        // Hidden before it is filled: the page hears of its content being shown only when it really is.
        section.SetShown(false);
        if (section.contentCallbacks != null) section.contentCallbacks.debugMenu = page;
        // The content is built now, even though the section is hidden, and sections declared in it
        // attach to this new section, which gives each level its own set of siblings.
        sectionConstructor(new DefaultContainer(section, m_registry));

        var toggle = ToggleButtonView(name);
        toggle.SceneObject.Name = name;
        // The toggle can outlive its section, so both delegates check that the section is alive
        // before touching it.
        toggle.SetValue(() => Objects.IsAlive(section) && section.IsShown);
        // This also runs when the polled state changes, so it may repeat a state the section
        // already has. With A open, pressing B hides A and shows B; A's toggle then polls false
        // and merely hides A again.
        toggle.OnValueChanged(on =>
        {
            if (!Objects.IsAlive(section)) return;
            if (on)
            {
                // Siblings close before this section opens, so two are not shown together. Only
                // direct children are visited; sections nested deeper are left to their own
                // parent.
                foreach (var child in m_section.SubSections.Children)
                {
                    var other = child.SceneObject.GetComponent<MenuSection>();
                    if (other != null && other != section) other.SetShown(false);
                }
            }
            section.SetShown(on);
        });
        // A toggle that disappears while its section is still shown (a group around it hidden) closes what it opened.
        toggle.onDisable += () =>
        {
            // The toggle is also disabled when the whole panel closes, but then the parent section
            // is inactive too and nothing is closed, so the open sub-section is still selected
            // when the panel returns.
            if (Objects.IsAlive(section) && Objects.IsAlive(m_section) && m_section.SceneObject.ActiveInHierarchy) section.SetShown(false);
        };
    }

    public IShowForEach<T> ShowForEach<T>(IReadOnlyList<T> values, Action<IContainer, T> sectionConstructor, bool withBackground) where T : notnull
    {
        var relay = Create<CustomCallbacksComponent>(m_registry.customCallbacks, "customCallbacks");
        var element = new DefaultShowForEach<T>(values, sectionConstructor, withBackground);
        // The relay supplies the update events that let the element notice list changes;
        // SetContainer then builds the drop-down and groups straight into this builder's parent.
        element.SetVisualElement(relay);
        element.SetContainer(this);
        return element;
    }

    public void ShowIf(Func<bool>? condition, Action<IContainer> sectionConstructor) => ShowIfEx(condition, sectionConstructor);

    /// <summary><see cref="ShowIf"/>, returning the group.</summary>
    public EmptyContainerIf ShowIfEx(Func<bool>? condition, Action<IContainer> sectionConstructor)
    {
        ArgumentNullException.ThrowIfNull(sectionConstructor);
        var group = Create<EmptyContainerIf>(m_registry.emptyContainerIf, "emptyContainerIf");
        group.condition = condition;
        // Runs once, whatever the condition currently says: the condition governs whether the
        // group shows, not whether its content exists.
        sectionConstructor(WithContent(group.Content));
        return group;
    }

    public void Horizontal(Action<IContainer> sectionConstructor) => Group(m_registry.emptyContainerHorizontal, "emptyContainerHorizontal", sectionConstructor);

    public void WithBackground(Action<IContainer> sectionConstructor) => Group(m_registry.emptyContainerBackground, "emptyContainerBackground", sectionConstructor);

    void Group(SceneObject? template, string name, Action<IContainer> sectionConstructor)
    {
        ArgumentNullException.ThrowIfNull(sectionConstructor);
        var group = Create<EmptyContainer>(template, name);
        // The delegate gets a builder for the same section, so only the parent of the new elements
        // changes.
        sectionConstructor(WithContent(group.Content));
    }

    /// <summary>Makes the vertical group template here and returns it.</summary>
    public EmptyContainer EmptyContainerVertical() => Create<EmptyContainer>(m_registry.emptyContainerVertical, "emptyContainerVertical");

    public void Separator() => DefaultContainerRegistry.Create(m_registry.separator, "separator", m_parent);

    /// <summary>
    /// Closes the panels of all controllers, not just the one this builder belongs to, since the
    /// builder knows only its section and registry.
    /// </summary>
    public void HideMenu() => DebugMenuController.HideAll();
}
