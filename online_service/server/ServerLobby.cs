using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// A named, typed lobby of one application version. Its lock guards who is in which of its rooms, so
/// matchmaking sees true counts and concurrent joins never overfill a room.
/// </summary>
sealed class ServerLobby
{
    public object Gate { get; } = new();
    public string AppVersion { get; }
    public LobbyRef Ref { get; }
    /// <summary>In creation order: the oldest room first, which fill-room matchmaking prefers.</summary>
    public List<ServerRoom> Rooms { get; } = new();
    /// <summary>Set under the lobby's lock when the sweep takes it out unused; a join that finds it set looks again.</summary>
    public bool Removed { get; set; }

    public ServerLobby(string appVersion, LobbyRef lobby)
    {
        AppVersion = appVersion;
        Ref = lobby;
    }

    public override string ToString() => $"{Ref} v{AppVersion}";
}
