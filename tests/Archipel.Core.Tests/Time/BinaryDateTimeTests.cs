/*
 * Tests the packing of a DateTime and its kind into one long, and the way back. The top two bits
 * carry the kind: bit 63 marks a local reading, bit 62 a UTC one, neither an unspecified one.
 * Local readings are converted to UTC through the zone passed in, so reading them back needs a
 * zone as well; the other kinds keep their ticks.
 */
using Archipel.Time;

namespace Archipel.Tests.Time;

public sealed class BinaryDateTimeTests
{
    private static readonly TimeZoneInfo Zone = DaylightSavingTestZone.Create();

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void RoundTripKeepsTheReadingAndItsKind(DateTimeKind kind)
    {
        // The extra 4567 ticks lie below a millisecond, so a loss of precision would show.
        var moment = new DateTime(2026, 7, 14, 9, 30, 15, 123, kind).AddTicks(4567);
        var back = BinaryDateTime.FromBinary(BinaryDateTime.ToBinary(moment, Zone), Zone);
        Assert.Equal(moment, back);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(kind, back.Kind);
    }

    [Fact]
    public void LocalReadingsAreStoredAsTheirUtcInstantWithBit63()
    {
        // 09:30 summer time is 07:30 UTC.
        var stored = BinaryDateTime.ToBinary(new DateTime(2026, 7, 14, 9, 30, 0, DateTimeKind.Local), Zone);
        // OR with long.MinValue sets bit 63 and makes the stored value negative.
        Assert.Equal(new DateTime(2026, 7, 14, 7, 30, 0).Ticks | long.MinValue, stored);
        Assert.Equal(new DateTime(2026, 7, 14, 7, 30, 0, DateTimeKind.Utc), BinaryDateTime.ToUtcInstant(stored, Zone));

        // Read on a device in another zone, the same instant shows that zone's clock.
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("Test/East9", TimeSpan.FromHours(9), "East 9", "East 9");
        // 07:30 UTC plus nine hours is 16:30.
        Assert.Equal(new DateTime(2026, 7, 14, 16, 30, 0), BinaryDateTime.FromBinary(stored, tokyo));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc, 0x4000_0000_0000_0000)]
    [InlineData(DateTimeKind.Unspecified, 0)]
    public void PlainKindsStoreTheirTicksUnconverted(DateTimeKind kind, long flag)
    {
        var moment = new DateTime(2026, 1, 2, 3, 4, 5, kind);
        Assert.Equal(moment.Ticks | flag, BinaryDateTime.ToBinary(moment, Zone));
    }

    [Fact]
    public void ALocalReadingBeforeTheFirstUtcInstantWrapsAndComesBack()
    {
        // Midnight of 0001-01-01 an hour east of UTC lies before tick zero in UTC.
        var earliest = new DateTime(1, 1, 1, 0, 30, 0, DateTimeKind.Local);
        var stored = BinaryDateTime.ToBinary(earliest, Zone);
        // 00:30 local is 30 minutes before tick zero in UTC. The negative tick count wraps to 2^62
        // less 30 minutes, and bit 63 is then set on top.
        Assert.Equal((0x4000_0000_0000_0000 - TimeSpan.TicksPerMinute * 30) | long.MinValue, stored);
        Assert.Equal(earliest, BinaryDateTime.FromBinary(stored, Zone));
    }

    /// <summary>
    /// One tick past DateTime.MaxValue still sets neither kind bit, so it is read as plain ticks
    /// and fails on its range.
    /// </summary>
    [Fact]
    public void PlainTicksBeyondTheCalendarAreRejected() =>
        Assert.Throws<FormatException>(() => BinaryDateTime.FromBinary(DateTime.MaxValue.Ticks + 1, Zone));
}
