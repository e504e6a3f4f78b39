using System.Globalization;

namespace UDM;

/// <summary>
/// A drop-down over a list of <typeparamref name="T"/> with a fixed or polled value. The options are the
/// caller's own list: changes to it are noticed on the next frame and the widget is rebuilt.
/// </summary>
public sealed class DefaultDropdown<T> : IDropdown<T>
{
    Action<T>? m_onChanged;
    Func<T, string>? m_namingFunction;
    DefaultDropdown? m_dropdown;
    T m_value = default!;
    Func<T>? m_valueGetter;
    IReadOnlyList<T> m_options = Array.Empty<T>();
    List<T>? m_cachedOptions;

    static readonly EqualityComparer<T> s_equality = EqualityComparer<T>.Default;

    public T Value => m_value;

    public void Init(T value, IReadOnlyList<T> options)
    {
        m_value = value;
        m_options = options ?? Array.Empty<T>();
    }

    public void Init(Func<T> valueGetter, IReadOnlyList<T> options)
    {
        m_valueGetter = valueGetter;
        m_options = options ?? Array.Empty<T>();
    }

    public void SetRealDropdown(DefaultDropdown dropdown)
    {
        m_dropdown = dropdown;
        dropdown.onStart += OnStart;
        dropdown.onUpdate += OnUpdate;
        dropdown.onIndexChanged += OnIndexPicked;
    }

    public IDropdown<T> ProvideNewOptions(IReadOnlyList<T> options)
    {
        m_options = options ?? Array.Empty<T>();
        if (m_cachedOptions != null) RebuildAtShownIndex();
        return this;
    }

    public IDropdown<T> CustomNaming(Func<T, string> namingFunction)
    {
        m_namingFunction = namingFunction;
        // Only the texts change: the options last shown stay cached, so a change to them is still noticed.
        if (m_cachedOptions != null && m_dropdown != null)
        {
            var widget = m_dropdown.Widget;
            for (int i = 0; i < m_cachedOptions.Count && i < widget.Options.Count; i++) widget.Options[i] = Naming(m_cachedOptions[i]);
            widget.RefreshShownValue();
        }
        return this;
    }

    public IDropdown<T> OnValueChanged(Action<T> action)
    {
        m_onChanged = action;
        return this;
    }

    int IndexOf(T value)
    {
        for (int i = 0; i < m_options.Count; i++)
            if (s_equality.Equals(m_options[i], value)) return i;
        return 0;
    }

    string Naming(T option) => m_namingFunction != null
        ? m_namingFunction(option) ?? ""
        : string.Format(CultureInfo.InvariantCulture, "{0}", option);

    void Rebuild(int index)
    {
        if (m_dropdown == null) return;
        m_cachedOptions = new List<T>(m_options);
        var widget = m_dropdown.Widget;
        // An open list would still show the old entries.
        if (widget.IsExpanded) widget.Hide();
        widget.Options.Clear();
        foreach (var option in m_options) widget.Options.Add(Naming(option));
        widget.SetValueWithoutNotify(index >= 0 && index < widget.Options.Count ? index : 0);
        widget.RefreshShownValue();
    }

    /// <summary>
    /// Rebuilds at the widget's index and takes the entry it then shows (the first when the old index is gone)
    /// as picked, so the value never differs from what is shown.
    /// </summary>
    void RebuildAtShownIndex()
    {
        if (m_dropdown == null) return;
        Rebuild(m_dropdown.Widget.Value);
        OnIndexPicked(m_dropdown.Widget.Value);
    }

    void OnStart()
    {
        if (m_dropdown == null) return;
        Rebuild(IndexOf(m_valueGetter != null ? m_valueGetter() : m_value));
        OnIndexPicked(m_dropdown.Widget.Value);
    }

    void OnIndexPicked(int index)
    {
        if (index < 0 || index >= m_options.Count) return;
        var reference = m_valueGetter != null ? m_valueGetter() : m_value;
        m_value = m_options[index];
        if (!s_equality.Equals(m_value, reference)) m_onChanged?.Invoke(m_value);
    }

    bool OptionsChanged()
    {
        if (m_cachedOptions == null) return false;
        if (m_cachedOptions.Count != m_options.Count) return true;
        for (int i = 0; i < m_options.Count; i++)
            if (!s_equality.Equals(m_cachedOptions[i], m_options[i])) return true;
        return false;
    }

    void OnUpdate()
    {
        if (m_dropdown == null) return;
        if (OptionsChanged()) RebuildAtShownIndex();
        if (m_valueGetter == null) return;
        var value = m_valueGetter();
        if (s_equality.Equals(value, m_value)) return;
        m_value = value;
        m_dropdown.Widget.SetValueWithoutNotify(IndexOf(value));
        m_onChanged?.Invoke(value);
    }
}
