using Spherefront.Online.Protocol;

namespace Game;

/// <summary>
/// A snapshot goes out in parts: one remote call carries at most one byte value of the protocol's size, so a
/// long battle's snapshot is split, and the returning device puts the parts back together in order.
/// </summary>
public sealed class SnapshotParts
{
    /// <summary>Bytes of one part: the protocol's largest byte value.</summary>
    public const int PART_BYTES = ProtocolLimits.MAX_BYTES_LENGTH;
    /// <summary>
    /// Parts of one snapshot, sent at once: with a player's 30 turns a second they stay inside the service's rate
    /// and burst. 48 parts (768 KiB) hold some 40,000 commands, far more than a battle's time allows.
    /// </summary>
    public const int MAX_PARTS = 48;

    readonly List<byte[]> m_parts = new();
    int m_count;

    /// <summary>The parts of <paramref name="snapshot"/>, in order; an <see cref="InvalidOperationException"/> past <see cref="MAX_PARTS"/>.</summary>
    public static List<byte[]> Split(byte[] snapshot)
    {
        int count = Math.Max(1, (snapshot.Length + PART_BYTES - 1) / PART_BYTES);
        if (count > MAX_PARTS)
        {
            throw new InvalidOperationException($"a snapshot of {snapshot.Length} bytes needs {count} parts, more than {MAX_PARTS}");
        }
        var parts = new List<byte[]>(count);
        for (int i = 0; i < count; i++)
        {
            int start = i * PART_BYTES;
            parts.Add(snapshot[start..Math.Min(snapshot.Length, start + PART_BYTES)]);
        }
        return parts;
    }

    /// <summary>
    /// Takes part <paramref name="index"/> of <paramref name="count"/>; the whole snapshot once the last is in,
    /// null before. Parts come in the room's order, so one out of order, or a count that changes, means a broken
    /// snapshot: an <see cref="InvalidDataException"/>, and the parts so far are dropped.
    /// </summary>
    public byte[]? Add(int index, int count, ReadOnlySpan<byte> bytes)
    {
        if (count < 1 || count > MAX_PARTS || index != m_parts.Count || (m_parts.Count > 0 && count != m_count) || bytes.Length > PART_BYTES)
        {
            string why = $"part {index + 1} of {count} ({bytes.Length} bytes) after {m_parts.Count} of {m_count}";
            Clear();
            throw new InvalidDataException(why);
        }
        m_count = count;
        m_parts.Add(bytes.ToArray());
        if (m_parts.Count < count)
        {
            return null;
        }
        var whole = new byte[m_parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var part in m_parts)
        {
            part.CopyTo(whole, at);
            at += part.Length;
        }
        Clear();
        return whole;
    }

    public void Clear()
    {
        m_parts.Clear();
        m_count = 0;
    }
}
