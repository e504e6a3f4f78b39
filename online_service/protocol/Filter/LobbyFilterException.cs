namespace Spherefront.Online.Protocol;

/// <summary>A filter expression that cannot be read; the message names what and where.</summary>
public sealed class LobbyFilterException : Exception
{
    /// <summary>Zero-based character offset in the expression.</summary>
    public int Position { get; }

    public LobbyFilterException(string message, int position)
        : base($"{message} at character {position + 1}")
    {
        Position = position;
    }
}
