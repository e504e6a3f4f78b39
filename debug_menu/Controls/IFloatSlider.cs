namespace UDM;

public interface IFloatSlider
{
    IFloatSlider SetValue(float value);
    /// <summary>Shows or hides the value text, rounded to <paramref name="digits"/> decimal places.</summary>
    IFloatSlider ShowValue(bool show, int digits);
    IFloatSlider OnValueChanged(Action<float> action);
    /// <summary>The range; the arguments may come in either order.</summary>
    IFloatSlider MinMax(float minValue, float maxValue);
}
