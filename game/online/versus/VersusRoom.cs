using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Game;

/// <summary>
/// What a versus battle needs from its room, published by the master client before it loads the battle: the
/// seed, the battle configuration's fingerprint and which actors make each side. Also the player property
/// through which each device says which configuration it has.
/// </summary>
public static class VersusRoom
{
    public const string SEED_KEY = "BattleSeed";
    public const string CONFIG_KEY = "BattleConfig";
    public const string SIDE_1_KEY = "BattleSide1";
    public const string SIDE_2_KEY = "BattleSide2";
    /// <summary>Sides whose every player asked the bot to play for them (the headless client).</summary>
    public const string BOT_SIDES_KEY = "BattleBotSides";
    /// <summary>Player property: the fingerprint of this device's battle configuration.</summary>
    public const string PLAYER_CONFIG_KEY = "BattleConfig";
    /// <summary>Player property: the bot plays this player's side (set by the headless versus client).</summary>
    public const string PLAYER_BOT_KEY = "BattleBot";

    /// <summary>Lobby team → battle side: the first (blue) column is side 1, the other side 2.</summary>
    public static int SideOfTeam(int team) => team == 1 ? 1 : 2;

    /// <summary>The room properties of a versus battle among <paramref name="players"/>, each with its lobby team.</summary>
    public static Dictionary<string, PropertyValue> Properties(int seed, string configFingerprint,
        IEnumerable<(RoomPlayer Player, int Team)> players)
    {
        var sides = players.GroupBy(p => SideOfTeam(p.Team)).ToDictionary(g => g.Key, g => g.ToList());
        int[] ActorsOf(int side) => sides.TryGetValue(side, out var list) ? list.Select(p => p.Player.ActorNumber).Order().ToArray() : [];
        var botSides = sides
            .Where(s => s.Value.All(p => p.Player.TryGetProperty(PLAYER_BOT_KEY, out var v) && v.Kind == PropertyKind.Bool && v.AsBool()))
            .Select(s => s.Key).Order().ToArray();
        return new Dictionary<string, PropertyValue>
        {
            [SEED_KEY] = seed,
            [CONFIG_KEY] = configFingerprint,
            [SIDE_1_KEY] = ActorsOf(1),
            [SIDE_2_KEY] = ActorsOf(2),
            [BOT_SIDES_KEY] = botSides,
        };
    }

    /// <summary>The players whose device has another configuration than <paramref name="fingerprint"/> (or says none).</summary>
    public static List<RoomPlayer> OtherConfigurations(Room room, string fingerprint) =>
        room.Players.Where(p => !(p.TryGetProperty(PLAYER_CONFIG_KEY, out var v) && v.TryGetString(out var s) && s == fingerprint)).ToList();
}
