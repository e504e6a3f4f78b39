namespace UDM;

/// <summary>A line of text; it has nothing to configure.</summary>
public interface ILabel
{
}
