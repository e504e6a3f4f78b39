/*
 * Drives a slider widget and its text from an integer that is either stored here or polled through
 * a getter each frame. User drags, SetValue, MinMax and the per-frame poll converge on
 * Synchronise, which clamps the value, decides whether the callback is owed and brings text and
 * widget into line. Until Start has run with a slider assigned, setters only store their values.
 */
using System.Globalization;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>A slider over a fixed or polled integer; it synchronises like <see cref="DefaultFloatSlider"/>.</summary>
public sealed class DefaultIntSlider : ViewComponent, IIntSlider
{
    Text? m_valueText;
    Slider? m_slider;
    [DoNotCopy] Action<int>? m_onChanged;
    int m_min;
    int m_max = 100;
    bool m_initialized;
    int m_previousValue;
    [DoNotCopy] Func<int>? m_valueGetter;

    public Text? ValueText { get => m_valueText; set => m_valueText = value; }
    public Slider? SliderWidget { get => m_slider; set => m_slider = value; }

    public IIntSlider SetValue(int value)
    {
        // Stored first, so without a getter an in-range value raises no callback; with range 0 to
        // 100, SetValue(150) after Start reports 100.
        m_previousValue = value;
        if (m_initialized) Synchronise(value, null);
        return this;
    }

    public IIntSlider SetValue(Func<int> valueGetter)
    {
        m_valueGetter = valueGetter;
        return this;
    }

    public IIntSlider ShowValue(bool show)
    {
        m_valueText?.SceneObject.SetActive(show);
        return this;
    }

    public IIntSlider OnValueChanged(Action<int> action)
    {
        m_onChanged = action;
        return this;
    }

    public IIntSlider MinMax(int minValue, int maxValue)
    {
        m_min = Math.Min(minValue, maxValue);
        m_max = Math.Max(minValue, maxValue);
        if (m_initialized && m_slider != null)
        {
            // Detached while the bounds move, so a change event from the widget cannot reach
            // Synchronise halfway through.
            m_slider.OnValueChanged.RemoveListener(OnSliderValueChanged);
            m_slider.MinValue = m_min;
            m_slider.MaxValue = m_max;
            m_slider.OnValueChanged.AddListener(OnSliderValueChanged);
            Synchronise(Clamp(m_previousValue), null);
        }
        return this;
    }

    protected override void Awake() => m_slider?.OnValueChanged.AddListener(OnSliderValueChanged);

    protected override void Start()
    {
        if (m_slider == null) return;
        m_slider.WholeNumbers = true;
        m_slider.MinValue = m_min;
        m_slider.MaxValue = m_max;
        m_previousValue = Clamp(m_previousValue);
        // Set only after the bounds, because OnSliderValueChanged ignores events until then.
        m_initialized = true;
        m_slider.SetValueWithoutNotify(m_valueGetter?.Invoke() ?? m_previousValue);
        ShowText(WidgetValue);
    }

    protected override void Update()
    {
        if (!m_initialized || m_slider == null) return;
        int real = m_valueGetter?.Invoke() ?? WidgetValue;
        Synchronise(real, real);
    }

    public void OnSliderValueChanged(float value)
    {
        if (m_initialized) Synchronise((int)value, null);
    }

    int WidgetValue => m_slider == null ? m_previousValue : (int)m_slider.Value;

    int Clamp(int value) => Math.Clamp(value, m_min, m_max);

    void Synchronise(int newValue, int? realValue)
    {
        int clamped = Clamp(newValue);
        // The value the owner is taken to hold; the callback runs only when the clamped one
        // differs. Dragging from 10 to 15 reports 15, while a getter moving to 20 just updates
        // text and widget.
        int real = realValue ?? m_valueGetter?.Invoke() ?? m_previousValue;
        if (real != clamped)
        {
            ShowText(clamped);
            m_onChanged?.Invoke(clamped);
        }
        if (m_slider != null && WidgetValue != clamped)
        {
            ShowText(clamped);
            m_slider.SetValueWithoutNotify(clamped);
        }
        m_previousValue = clamped;
    }

    void ShowText(int value)
    {
        if (m_valueText != null) m_valueText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", value);
    }
}
