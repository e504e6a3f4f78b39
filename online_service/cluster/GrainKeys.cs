using Spherefront.Online.Protocol;

namespace Spherefront.Online.Cluster;

/// <summary>Grain keys: names are checked to hold no '/', so the parts cannot run into each other.</summary>
static class GrainKeys
{
    public static string Room(string appVersion, string roomName) => $"{appVersion}/{roomName}";

    public static string Lobby(string appVersion, LobbyRef lobby) => $"{appVersion}/{(int)lobby.Kind}/{lobby.Name}";
}
