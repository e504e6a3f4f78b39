/*
 * Builds a debug page from lambdas, so the network manager and the room are looked up again
 * whenever a row is evaluated, not captured in Construct. The room rows all go through
 * CurrentRoom, which is null outside a room, and then fall back to a dash, zero or a hidden list.
 */
using Spherefront.Online.Client;
using UDM;

namespace Game.Debug;

/// <summary>The "Online" page: the room service connection, the room, its players and its master client.</summary>
public sealed class OnlineDebugMenu : ADebugMenu
{
    public const string NAME = "Online";

    public override string Name => NAME;

    static NetworkManager? Network => Services.Get<NetworkManager>();

    /// <summary>
    /// Asks for InRoom as well as a client, so a client that is still outside a room counts as no
    /// room.
    /// </summary>
    static Room? CurrentRoom => Network?.Client is { InRoom: true } client ? client.CurrentRoom : null;

    public override void Construct(IContainer container)
    {
        container.LabelValue("Connected", () => Network?.IsConnected() == true).CustomNaming(DebugText.YesNo);
        container.LabelValue("Room", () => CurrentRoom?.Name ?? DebugText.NONE);
        container.LabelValue("Players", () => CurrentRoom?.PlayerCount ?? 0);
        container.LabelValue("Master", () => CurrentRoom?.MasterClient is { } master ? Who(master) : DebugText.NONE);
        container.ShowIf(() => CurrentRoom != null, c => c.Label(PlayerList));
    }

    /// <summary>A player's nickname, or its actor number when it has none yet.</summary>
    static string Who(RoomPlayer player) => string.IsNullOrWhiteSpace(player.NickName) ? $"player {player.ActorNumber}" : player.NickName;

    static string PlayerList()
    {
        // Read once, so the null check and the listing use the same room.
        var room = CurrentRoom;
        if (room == null) return "";
        return string.Join("\n", room.Players.Select(p => $"{p.ActorNumber}. {Who(p)}{(p.IsMasterClient ? " (master)" : "")}{(p.IsLocal ? " (you)" : "")}"));
    }
}
