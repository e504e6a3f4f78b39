namespace Ovlan.Analytics;

/// <summary>
/// A date-time as one 64-bit integer: the low 62 bits count 100 ns ticks since 0001-01-01, the top two give
/// the kind (UTC sets bit 62). Reading ignores the kind; 0 reads as 0001-01-01 00:00:00.
/// </summary>
public static class PackedDateTime
{
    const long TICKS_MASK = 0x3FFF_FFFF_FFFF_FFFF;

    public static long Pack(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary();

    public static DateTime Unpack(long packed)
    {
        long ticks = packed & TICKS_MASK;
        if (ticks > DateTime.MaxValue.Ticks) ticks = DateTime.MaxValue.Ticks;
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
