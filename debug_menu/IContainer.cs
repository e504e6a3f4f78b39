namespace UDM;

/// <summary>
/// The builder a page describes itself through. Every call adds one element where the builder puts its
/// elements; a section constructor receives a new builder and fills it.
/// </summary>
public interface IContainer
{
    ILabel Label(string text);
    ILabelWithValue<T> LabelValue<T>(string key, T value);
    ILabelWithValue<T> LabelValue<T>(string key, Func<T> value);
    IFloatSlider FloatSlider(float currentValue);
    IFloatSlider FloatSlider(Func<float> valueGetter);
    IIntSlider IntSlider(int currentValue);
    IIntSlider IntSlider(Func<int> valueGetter);
    IButton Button(string title);
    ICheckBox ToggleButton(string title, bool value);
    ICheckBox ToggleButton(string title, Func<bool> valueGetter);
    ICheckBox CheckBox(string title, bool value);
    ICheckBox CheckBox(string title, Func<bool> valueGetter);

    /// <summary>A drop-down over every value of the enumeration, in ascending numeric order.</summary>
    IDropdown<T> Dropdown<T>(T value) where T : struct, Enum;
    IDropdown<T> Dropdown<T>(Func<T> valueGetter) where T : struct, Enum;
    /// <summary>A drop-down over the caller's own list: later changes to the list are noticed.</summary>
    IDropdown<T> Dropdown<T>(T value, IReadOnlyList<T> options);
    IDropdown<T> Dropdown<T>(Func<T> valueGetter, IReadOnlyList<T> options);

    /// <summary>A page as a sub-section, opened by a toggle button with its name.</summary>
    void Section(ADebugMenu section);
    /// <summary>A sub-section opened by a toggle button titled <paramref name="name"/>.</summary>
    void Section(string name, Action<IContainer> sectionConstructor);
    /// <summary>A group per item of the caller's list; a drop-down picks the one shown unless everything is.</summary>
    IShowForEach<T> ShowForEach<T>(IReadOnlyList<T> values, Action<IContainer, T> sectionConstructor, bool withBackground) where T : notnull;
    /// <summary>A group shown exactly while <paramref name="condition"/> holds (read every frame); none keeps it as it is.</summary>
    void ShowIf(Func<bool>? condition, Action<IContainer> sectionConstructor);
    void Horizontal(Action<IContainer> sectionConstructor);
    void WithBackground(Action<IContainer> sectionConstructor);
    void Separator();
    /// <summary>Closes every debug panel.</summary>
    void HideMenu();
}
