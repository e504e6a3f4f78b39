namespace Spherefront.Online.Server;

/// <summary>Rooms one connection made that still count against it; a room gives its place back when it goes.</summary>
sealed class RoomQuota
{
    int m_count;

    public int Count => Volatile.Read(ref m_count);

    public void Add(int delta) => Interlocked.Add(ref m_count, delta);
}
