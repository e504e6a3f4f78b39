namespace Spherefront.Online.Protocol;

/// <summary>
/// Bounds both sides agree on. The formatter refuses values past the per-value bounds while reading,
/// before anything is kept; the server checks the counts and names.
/// </summary>
public static class ProtocolLimits
{
    /// <summary>Whole message on the wire; the transport closes a connection that sends more.</summary>
    public const int MAX_MESSAGE_BYTES = 64 * 1024;
    public const int MAX_STRING_LENGTH = 4096;
    public const int MAX_BYTES_LENGTH = 16 * 1024;
    public const int MAX_ARRAY_LENGTH = 1024;
    public const int MAX_KEY_LENGTH = 64;
    public const int MAX_NAME_LENGTH = 64;
    public const int MAX_NICKNAME_LENGTH = 32;
    public const int MAX_METHOD_LENGTH = 64;
    public const int MAX_VERSION_LENGTH = 32;
    public const int MAX_ROOM_PROPERTIES = 32;
    public const int MAX_PLAYER_PROPERTIES = 32;
    public const int MAX_LOBBY_PROPERTIES = 16;
    public const int MAX_CALL_ARGUMENTS = 16;
    public const int MAX_PLAYERS_PER_ROOM = 64;
    public const int MAX_BUFFERED_CALLS = 512;
    public const int MAX_FILTER_LENGTH = 2048;
    public const int MAX_EXPECTED_PROPERTIES = 16;

    /// <summary>Keys, room names, lobby names and method names: letters, digits and <c>_ - .</c>, not empty.</summary>
    public static bool IsValidName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>Nicknames are free text, but within a length, without control characters and without half a surrogate pair.</summary>
    public static bool IsValidNickName(string? name)
    {
        if (name == null || name.Length > MAX_NICKNAME_LENGTH) return false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsControl(c)) return false;
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }
}
