using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>A line under the lobby's columns saying what the room is waiting for.</summary>
internal sealed class LobbyStatus : ViewComponent
{
    public const string ALONE_TEXT = "Alone here: train against the bot, or wait for others";

    public Text? Label { get; set; }
    public LobbySceneController? Lobby { get; set; }

    protected override void LateUpdate()
    {
        if (Label == null || Lobby == null) return;
        var room = Services.Get<NetworkManager>()?.Client?.CurrentRoom;
        Label.Value = room == null ? "" : Describe(room.PlayerCount, room.Players.Count(p => Lobby.ReadyPlayers.Contains(p.UserId)));
    }

    public static string Describe(int players, int ready)
    {
        if (players < 2) return ALONE_TEXT;
        if (ready >= players) return "Everybody is ready";
        return $"{ready} of {players} ready";
    }
}
