namespace UDM;

public interface IShowForEach<T>
{
    IShowForEach<T> ProvideNewOptions(IReadOnlyList<T> options);
    IShowForEach<T> CustomNaming(Func<T, string> namingFunction);
    /// <summary>Called with the item picked in the drop-down (and with the first item when nothing was picked yet).</summary>
    IShowForEach<T> OnValueChanged(Action<T> action);
    /// <summary>Shows every item's group at once and hides the drop-down.</summary>
    IShowForEach<T> ShowEverything(bool everything);
}
