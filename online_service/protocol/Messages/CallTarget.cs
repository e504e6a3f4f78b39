namespace Spherefront.Online.Protocol;

/// <summary>Who receives a remote call. Every call goes through the server, so all receivers see the same order.</summary>
public enum CallTarget
{
    /// <summary>Everybody in the room, the sender included.</summary>
    All = 0,
    Others = 1,
    MasterClient = 2,
    /// <summary>Everybody, and kept for later joiners until the sender leaves for good.</summary>
    AllBuffered = 3,
    OthersBuffered = 4,
    /// <summary>
    /// Everybody, and kept in place of the sender's earlier kept call of the same method: for repeated state
    /// (a ready toggle), where a later joiner needs only the latest and the buffer must not grow with every change.
    /// </summary>
    AllBufferedLatest = 5,
    OthersBufferedLatest = 6,
}
