namespace Spherefront.Online.Client;

/// <summary>A room slot a client may take back on a new connection. The token is a secret: it never prints.</summary>
public sealed record RejoinTicket(string RoomName, string Token)
{
    public override string ToString() => $"a rejoin ticket for room '{RoomName}'";
}
