using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// A line under the lobby's columns saying what the room is waiting for, or, in the warning colour, why its
/// battle cannot start: a player whose battle configuration differs from this device's.
/// </summary>
internal sealed class LobbyStatus : ViewComponent
{
    public const string ALONE_TEXT = "Alone here: train against the bot, or wait for others";

    Color? m_usual;

    public Text? Label { get; set; }
    public LobbySceneController? Lobby { get; set; }

    protected override void LateUpdate()
    {
        if (Label == null || Lobby == null) return;
        m_usual ??= Label.Color;
        var room = Services.Get<NetworkManager>()?.Client?.CurrentRoom;
        var differing = room == null ? [] : Lobby.DifferingConfigurations();
        Label.Color = differing.Count > 0 ? FrontStyle.WARNING : m_usual.Value;
        Label.Value = room == null ? ""
            : differing.Count > 0 ? ConfigurationDiffers(differing)
            : Describe(room.PlayerCount, room.Players.Count(p => Lobby.ReadyPlayers.Contains(p.UserId)));
    }

    public static string ConfigurationDiffers(IReadOnlyList<string> names) =>
        $"Your battle configuration differs from {string.Join(", ", names)}'s: the battle cannot start until it is the same";

    public static string Describe(int players, int ready)
    {
        // Tested first, so a lone ready player (1, 1) still gets this text, while (2, 2) falls
        // through to everybody being ready.
        if (players < 2) return ALONE_TEXT;
        if (ready >= players) return "Everybody is ready";
        return $"{ready} of {players} ready";
    }
}
