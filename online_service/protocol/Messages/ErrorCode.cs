namespace Spherefront.Online.Protocol;

/// <summary>Why the server refused a request; <see cref="Ok"/> when it did not.</summary>
public enum ErrorCode
{
    Ok = 0,
    /// <summary>A request came before the hello that names the application version.</summary>
    NotConnected = 1,
    InvalidRequest = 2,
    NoMatchFound = 3,
    RoomFull = 4,
    RoomClosed = 5,
    RoomNotFound = 6,
    AlreadyInRoom = 7,
    NotInRoom = 8,
    NotMasterClient = 9,
    NotAllowed = 10,
    LimitExceeded = 11,
    BadFilter = 12,
    SlotExpired = 13,
    RoomExists = 14,
}
