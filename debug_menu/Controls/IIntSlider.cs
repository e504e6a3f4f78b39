namespace UDM;

public interface IIntSlider
{
    IIntSlider SetValue(int value);
    IIntSlider ShowValue(bool show);
    IIntSlider OnValueChanged(Action<int> action);
    /// <summary>The range; the arguments may come in either order.</summary>
    IIntSlider MinMax(int minValue, int maxValue);
}
