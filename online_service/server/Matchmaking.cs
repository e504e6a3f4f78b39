using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>Which rooms a join-random request may go to, and in which order it tries them.</summary>
static class Matchmaking
{
    public static bool Matches(IListedRoom room, JoinRandomRequest request, LobbyFilter? filter)
    {
        if (room.Removed || !room.IsOpen || !room.IsVisible || room.Occupancy >= room.MaxPlayers) return false;
        if (request.ExpectedMaxPlayers != 0 && room.MaxPlayers != request.ExpectedMaxPlayers) return false;
        foreach (var (key, value) in request.ExpectedProperties)
            if (!room.Properties.TryGetValue(key, out var has) || !has.Equals(value)) return false;
        return filter == null || filter.Matches(room.ListedProperty);
    }

    /// <summary>Fill-room takes the oldest match first (rooms come in creation order); random matching shuffles.</summary>
    public static IEnumerable<T> Order<T>(IEnumerable<T> matches, MatchmakingMode mode) =>
        mode == MatchmakingMode.RandomMatching ? matches.OrderBy(_ => Random.Shared.Next()) : matches;
}
