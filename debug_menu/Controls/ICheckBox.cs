namespace UDM;

public interface ICheckBox
{
    /// <summary>Replaces the change action: called when the user flips it, and when a getter's value changes.</summary>
    ICheckBox OnValueChanged(Action<bool> action);
}
