namespace Archipel.Time;

/// <summary>
/// The save file's 64-bit date-time: bits 0-61 count 100 ns ticks since 0001-01-01, bits 62-63
/// hold the kind. A local reading is stored with bit 63 set and its UTC instant in bits 0-61 (a
/// negative instant plus 2^62), so it survives a change of time zone or daylight-saving time.
/// </summary>
public static class BinaryDateTime
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long LocalFlag = unchecked((long)0x8000_0000_0000_0000);
    private const long UtcFlag = 0x4000_0000_0000_0000;
    private const long TicksCeiling = 0x4000_0000_0000_0000;

    /// <summary>Encodes a date-time; a local one is read in <paramref name="zone"/>.</summary>
    public static long ToBinary(DateTime value, TimeZoneInfo zone) => value.Kind switch
    {
        DateTimeKind.Local => FromUtcInstant(LocalToUtcTicks(value, zone)),
        DateTimeKind.Utc => value.Ticks | UtcFlag,
        _ => value.Ticks,
    };

    /// <summary>Encodes an instant as a local reading, the form the game always writes.</summary>
    public static long FromUtcInstant(DateTime utc) => FromUtcInstant(utc.Ticks);

    /// <summary>Decodes a stored value; local readings come back in <paramref name="zone"/>.</summary>
    public static DateTime FromBinary(long value, TimeZoneInfo zone)
    {
        if ((value & LocalFlag) != 0)
        {
            var utcTicks = LocalUtcTicks(value);
            var utc = new DateTime(ClampTicks(utcTicks), DateTimeKind.Utc);
            var local = ClampTicks(utcTicks + zone.GetUtcOffset(utc).Ticks);
            return new DateTime(local, DateTimeKind.Local);
        }

        var ticks = PlainTicks(value);
        return new DateTime(ticks, (value & UtcFlag) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
    }

    /// <summary>
    /// Decodes a stored value as a UTC instant, which is what differences of wall-clock time need.
    /// An unspecified reading is taken as a local one in <paramref name="zone"/>.
    /// </summary>
    public static DateTime ToUtcInstant(long value, TimeZoneInfo zone)
    {
        if ((value & LocalFlag) != 0)
        {
            return new DateTime(ClampTicks(LocalUtcTicks(value)), DateTimeKind.Utc);
        }

        var ticks = PlainTicks(value);
        return (value & UtcFlag) != 0
            ? new DateTime(ticks, DateTimeKind.Utc)
            : new DateTime(ClampTicks(LocalToUtcTicks(new DateTime(ticks), zone)), DateTimeKind.Utc);
    }

    private static long FromUtcInstant(long utcTicks)
    {
        if (utcTicks < 0)
        {
            utcTicks += TicksCeiling;
        }

        return (utcTicks & TicksMask) | LocalFlag;
    }

    private static long LocalUtcTicks(long value)
    {
        var ticks = value & TicksMask;

        // Values near the ceiling are instants shortly before 0001-01-01 (a local time there with an
        // offset east of UTC).
        return ticks > TicksCeiling - TimeSpan.TicksPerDay ? ticks - TicksCeiling : ticks;
    }

    private static long PlainTicks(long value)
    {
        var ticks = value & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks)
        {
            throw new FormatException("Binary date-time " + value + " is out of range.");
        }

        return ticks;
    }

    private static long LocalToUtcTicks(DateTime local, TimeZoneInfo zone)
    {
        // Read as the zone's own clock, never the machine's: the kind must not say Local here.
        var reading = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        return reading.Ticks - zone.GetUtcOffset(reading).Ticks;
    }

    private static long ClampTicks(long ticks) => Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks);
}
