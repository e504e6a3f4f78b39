namespace Spherefront.Online.Protocol;

/// <summary>A lobby is named and typed: only a filter lobby accepts a filter expression.</summary>
public enum LobbyKind
{
    Default = 0,
    SqlFilter = 1,
}
