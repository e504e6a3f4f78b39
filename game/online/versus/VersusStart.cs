/*
 * Turns a room's custom properties into the description of one versus battle, checked before
 * anyone can use it. FromRoom reads the seed, the config text and both sides' actor lists (through
 * TryActors), names each seat, and returns a complete record or null. Null without a problem text
 * means there is no readable seed; null with one means the versus data was refused.
 */
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Game;

/// <summary>A versus battle as its room describes it, from one device's point of view.</summary>
public sealed record VersusStart(
    int Seed,
    string ConfigFingerprint,
    IReadOnlyList<(int Actor, int Side, string Name)> Seats,
    IReadOnlyList<int> BotSides,
    int LocalActor)
{
    /// <summary>
    /// FromRoom refuses a room whose seats lack LocalActor, so First finds one there; a record
    /// built directly without that seat throws here.
    /// </summary>
    public int LocalSide => Seats.First(s => s.Actor == LocalActor).Side;

    /// <summary>The name a side goes by: its players' names joined.</summary>
    public string SideName(int side)
    {
        var names = Seats.Where(s => s.Side == side).Select(s => s.Name.ToUpperInvariant()).ToArray();
        return names.Length == 0 ? "BOT" : string.Join(" + ", names);
    }

    /// <summary>
    /// The versus battle the room's properties describe, when this device plays in it; null with the reason
    /// otherwise (no versus properties: the room plays local battles).
    /// </summary>
    public static VersusStart? FromRoom(Room room, out string? problem)
    {
        problem = null;
        var p = room.CustomProperties;
        if (!p.TryGetValue(VersusRoom.SEED_KEY, out var seedValue) || !seedValue.TryGetInt(out int seed))
        {
            return null;
        }
        if (!p.TryGetValue(VersusRoom.CONFIG_KEY, out var configValue) || !configValue.TryGetString(out var config)
            || !TryActors(p, VersusRoom.SIDE_1_KEY, out var side1) || !TryActors(p, VersusRoom.SIDE_2_KEY, out var side2))
        {
            problem = "the room's versus properties are incomplete";
            return null;
        }
        var seats = new List<(int, int, string)>();
        foreach (var (actors, side) in new[] { (side1, 1), (side2, 2) })
        {
            foreach (int actor in actors)
            {
                // An actor the room cannot find, or one with an empty nickname, keeps its seat
                // under a name such as "PLAYER 3".
                string name = room.GetPlayer(actor)?.NickName is { Length: > 0 } nick ? nick : $"PLAYER {actor}";
                seats.Add((actor, side, name));
            }
        }
        // Sides [1, 2] and [2, 3] make four seats but three distinct actors, so they are refused.
        if (seats.Select(s => s.Item1).Distinct().Count() != seats.Count || side1.Count == 0 || side2.Count == 0)
        {
            problem = "the room's sides are not two sides of distinct players";
            return null;
        }
        if (!seats.Any(s => s.Item1 == room.LocalActorNumber))
        {
            problem = "this device is not in the room's battle";
            return null;
        }
        // Bot sides are optional: a missing or wrongly typed value gives an empty list, and [1, 3]
        // is cut to [1] below.
        var bots = p.TryGetValue(VersusRoom.BOT_SIDES_KEY, out var b) && b.Kind == PropertyKind.IntArray ? b.AsIntArray() : [];
        return new VersusStart(seed, config, seats.OrderBy(s => s.Item1).ToList(), bots.Where(s => s is 1 or 2).ToList(), room.LocalActorNumber);
    }

    /// <summary>
    /// An empty array passes here and is refused later by FromRoom's count check.
    /// </summary>
    static bool TryActors(IReadOnlyDictionary<string, PropertyValue> p, string key, out IReadOnlyList<int> actors)
    {
        actors = [];
        if (!p.TryGetValue(key, out var v) || v.Kind != PropertyKind.IntArray)
        {
            return false;
        }
        actors = v.AsIntArray();
        return true;
    }
}
