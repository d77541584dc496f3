using System.Text.RegularExpressions;

namespace Archipel.Tests.Persistence;

/// <summary>
/// Records of a copy loaded beside its original in one scene: both wait in one clock, so each
/// event's rank among the events of its tick counts the other's too. The ranks are left out where
/// such a copy is compared with its original; whole games saved and loaded compare them as well.
/// </summary>
internal static partial class SameClockRecords
{
    public static string WithoutQueueRanks(string record) => QueueRank().Replace(record, "");

    [GeneratedRegex(",\"QueueRank\":\\d+")]
    private static partial Regex QueueRank();
}
