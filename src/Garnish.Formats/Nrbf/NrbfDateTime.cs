namespace Garnish.Formats.Nrbf;

/// <summary>The format's date-time: ticks in the low 62 bits, the kind in the top two (01 UTC, 1x local).</summary>
internal static class NrbfDateTime
{
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    public static ulong Encode(DateTime value) => (ulong)value.Ticks | value.Kind switch
    {
        DateTimeKind.Utc => 0x4000_0000_0000_0000UL,
        DateTimeKind.Local => 0x8000_0000_0000_0000UL,
        _ => 0UL,
    };

    public static DateTime? Decode(ulong raw)
    {
        long ticks = (long)(raw & TicksMask);
        if (ticks > DateTime.MaxValue.Ticks)
            return null;
        var kind = (raw >> 62) switch
        {
            0 => DateTimeKind.Unspecified,
            1 => DateTimeKind.Utc,
            _ => DateTimeKind.Local,
        };
        return new DateTime(ticks, kind);
    }
}
