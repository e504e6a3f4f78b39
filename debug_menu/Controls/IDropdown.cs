namespace UDM;

public interface IDropdown<T>
{
    /// <summary>Replaces the options with the caller's list (whose later changes are noticed).</summary>
    IDropdown<T> ProvideNewOptions(IReadOnlyList<T> options);
    /// <summary>How an option is written; "{0}" when not set.</summary>
    IDropdown<T> CustomNaming(Func<T, string> namingFunction);
    IDropdown<T> OnValueChanged(Action<T> action);
}
