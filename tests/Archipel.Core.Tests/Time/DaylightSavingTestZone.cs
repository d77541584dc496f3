namespace Archipel.Tests.Time;

/// <summary>
/// A zone one hour east of UTC with summer time from the last Sunday of March (02:00) to the
/// last Sunday of October (03:00), built here so tests never depend on the machine's zone data.
/// </summary>
internal static class DaylightSavingTestZone
{
    public static TimeZoneInfo Create()
    {
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test Summer", "Test Standard", "Test Summer", [rule]);
    }
}
