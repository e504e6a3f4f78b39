using System.Globalization;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>
/// A slider over a fixed or polled float. Every frame it synchronises with the real value: a value outside
/// the range goes back to the owner clamped through the change action, a user's move is reported once, and a
/// change of range that leaves the value outside reports the clamped value.
/// </summary>
public sealed class DefaultFloatSlider : ViewComponent, IFloatSlider
{
    const int MAX_DIGITS = 6;

    Text? m_valueText;
    Slider? m_slider;
    int m_showValueDigits = 2;
    [DoNotCopy] Action<float>? m_onChanged;
    float m_min;
    float m_max = 1f;
    bool m_initialized;
    float m_previousValue;
    [DoNotCopy] Func<float>? m_valueGetter;

    public Text? ValueText { get => m_valueText; set => m_valueText = value; }
    public Slider? SliderWidget { get => m_slider; set => m_slider = value; }
    public float Min => m_min;
    public float Max => m_max;

    public IFloatSlider SetValue(float value)
    {
        m_previousValue = value;
        if (m_initialized) Synchronise(value, null);
        return this;
    }

    public IFloatSlider SetValue(Func<float> valueGetter)
    {
        m_valueGetter = valueGetter;
        return this;
    }

    public IFloatSlider ShowValue(bool show, int digits)
    {
        m_showValueDigits = Math.Clamp(digits, 0, MAX_DIGITS);
        m_valueText?.SceneObject.SetActive(show);
        if (m_initialized && m_slider != null) ShowText(m_slider.Value);
        return this;
    }

    public IFloatSlider OnValueChanged(Action<float> action)
    {
        m_onChanged = action;
        return this;
    }

    public IFloatSlider MinMax(float minValue, float maxValue)
    {
        m_min = MathF.Min(minValue, maxValue);
        m_max = MathF.Max(minValue, maxValue);
        if (m_initialized && m_slider != null)
        {
            // The widget clamps its value to the new limits and would report that as a user's move.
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
        m_slider.MinValue = m_min;
        m_slider.MaxValue = m_max;
        m_previousValue = Clamp(m_previousValue);
        m_initialized = true;
        m_slider.SetValueWithoutNotify(m_valueGetter?.Invoke() ?? m_previousValue);
        ShowText(m_slider.Value);
    }

    protected override void Update()
    {
        if (!m_initialized || m_slider == null) return;
        float real = m_valueGetter?.Invoke() ?? m_slider.Value;
        Synchronise(real, real);
    }

    public void OnSliderValueChanged(float value)
    {
        if (m_initialized) Synchronise(value, null);
    }

    float Clamp(float value) => float.IsNaN(value) ? m_min : Math.Clamp(value, m_min, m_max);

    void Synchronise(float newValue, float? realValue)
    {
        float clamped = Clamp(newValue);
        float real = realValue ?? m_valueGetter?.Invoke() ?? m_previousValue;
        if (!FloatMath.Approximately(real, clamped))
        {
            ShowText(clamped);
            m_onChanged?.Invoke(clamped);
        }
        if (m_slider != null && !FloatMath.Approximately(m_slider.Value, clamped))
        {
            ShowText(clamped);
            m_slider.SetValueWithoutNotify(clamped);
        }
        m_previousValue = clamped;
    }

    void ShowText(float value)
    {
        if (m_valueText != null) m_valueText.Value = ValueToText(value, m_showValueDigits);
    }

    /// <summary>The value rounded to <paramref name="digits"/> places, halves to the even neighbour, in its shortest form.</summary>
    public static string ValueToText(float value, int digits) =>
        string.Format(CultureInfo.InvariantCulture, "{0}", MathF.Round(value, Math.Clamp(digits, 0, MAX_DIGITS), MidpointRounding.ToEven));
}
