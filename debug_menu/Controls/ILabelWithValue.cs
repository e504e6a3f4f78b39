namespace UDM;

public interface ILabelWithValue<T>
{
    /// <summary>How the value is written; "{0}" when not set.</summary>
    ILabelWithValue<T> CustomNaming(Func<T, string> naming);
}
