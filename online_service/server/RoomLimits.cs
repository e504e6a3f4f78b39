namespace Spherefront.Online.Server;

/// <summary>The bounds every room keeps, wherever it is hosted: its own bytes, the bytes shared with its neighbours, the life of a hidden empty room.</summary>
sealed class RoomLimits
{
    public long MaxRoomBytes { get; }
    public long HiddenEmptyRoomTtlMs { get; }
    /// <summary>Shared by every room of this process.</summary>
    public ByteBudget State { get; }

    public RoomLimits(RoomServiceOptions options)
    {
        MaxRoomBytes = options.MaxRoomBytes;
        HiddenEmptyRoomTtlMs = (long)options.HiddenEmptyRoomTtl.TotalMilliseconds;
        State = new ByteBudget(options.MaxStateBytes);
    }
}
