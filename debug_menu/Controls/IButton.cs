namespace UDM;

public interface IButton
{
    /// <summary>Replaces the click action.</summary>
    IButton OnClick(Action action);

    /// <summary>A click also closes every debug panel (after the click action).</summary>
    IButton HideMenuOnClick();
}
