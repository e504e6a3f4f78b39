/*
 * Identifies a lobby by name and kind together, and prints an unnamed one as the default of its
 * kind.
 */
using MessagePack;

namespace Spherefront.Online.Protocol;

[MessagePackObject]
public sealed class LobbyRef
{
    /// <summary>Empty names the default lobby.</summary>
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public LobbyKind Kind { get; set; }

    /// <summary>
    /// Leaves the empty name and LobbyKind.Default, the starting value in requests that carry a
    /// lobby.
    /// </summary>
    public LobbyRef() { }

    public LobbyRef(string name, LobbyKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public override string ToString() => Name.Length == 0 ? $"(default {Kind})" : $"{Name} ({Kind})";
}
