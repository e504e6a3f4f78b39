/*
 * Holds the key, value and formatting of a labelled value, while a non-generic view component
 * supplies the widgets and the frame events. Init stores the data, SetRealLabel subscribes to the
 * view, and the view's start and update events then fill and refresh the texts.
 */
using System.Globalization;

namespace UDM;

/// <summary>A key with a fixed or polled value of type <typeparamref name="T"/>, shown through its view.</summary>
public sealed class DefaultLabelWithValue<T> : ILabelWithValue<T>
{
    Func<T, string> m_valueFunction = DefaultNaming;
    DefaultLabelWithValue? m_label;
    T m_value = default!;
    Func<T>? m_valueGetter;
    string m_key = "?";

    static string DefaultNaming(T value) => string.Format(CultureInfo.InvariantCulture, "{0}", value);

    public void Init(string key, T value)
    {
        m_key = key ?? "?";
        m_value = value;
    }

    public void Init(string key, Func<T> valueGetter)
    {
        m_key = key ?? "?";
        m_valueGetter = valueGetter;
    }

    public void SetRealLabel(DefaultLabelWithValue label)
    {
        m_label = label;
        label.onStart += OnStart;
        label.onUpdate += OnUpdate;
    }

    public ILabelWithValue<T> CustomNaming(Func<T, string> naming)
    {
        // Null restores the default format. A naming set after the view has started appears at the
        // next value change.
        m_valueFunction = naming ?? DefaultNaming;
        return this;
    }

    /// <summary>The key as shown: with a trailing ":" added when it has none.</summary>
    public static string ShownKey(string key) => key.EndsWith(':') ? key : key + ":";

    void OnStart()
    {
        if (m_label?.keyText != null) m_label.keyText.Value = ShownKey(m_key);
        if (m_valueGetter != null) m_value = m_valueGetter();
        Show();
    }

    void OnUpdate()
    {
        if (m_valueGetter == null) return;
        var value = m_valueGetter();
        // Compared by the type's own equality, so a getter returning the same mutable object after
        // changing its contents causes no redraw.
        if (EqualityComparer<T>.Default.Equals(value, m_value)) return;
        m_value = value;
        Show();
    }

    void Show()
    {
        if (m_label?.valueText != null) m_label.valueText.Value = m_valueFunction(m_value) ?? "";
    }
}
