using System.Globalization;
using System.Text.Json.Nodes;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Time;

namespace Archipel.Tool.Tests;

/// <summary>
/// A game goes on the same whether or not it was saved and loaded on the way: hours away replayed
/// in one go or in parts, and hours played online in one sitting or saved and loaded every hour,
/// end in the same save, identifiers and the wall clock aside.
/// </summary>
public sealed class SplitReplayTests : ScratchFolderTest
{
    [Theory]
    [InlineData(1, "1", "1")]
    [InlineData(5, "1", "2")]
    [InlineData(7, "0.5", "1.5")]
    [InlineData(42, "1.5", "0.5")]
    [InlineData(2024, "1", "1")]
    public void TimeAwayReplaysAlikeInOneGoOrInParts(int seed, string first, string second)
    {
        var start = Autoplayed(seed);
        var total = (double.Parse(first, CultureInfo.InvariantCulture) + double.Parse(second, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);

        var once = Advance(start, total, "once.dat");
        var parts = Advance(Advance(start, first, "part1.dat"), second, "part2.dat");

        Assert.Equal(Masked(once), Masked(parts));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(42)]
    [InlineData(2024)]
    public void PlayOnlineInOneSittingOrSavedEveryHour(int seed)
    {
        var start = Autoplayed(seed);

        var sitting = PlayOnline(File.ReadAllBytes(start), hours: 2);
        var saved = File.ReadAllBytes(start);
        for (var hour = 0; hour < 2; hour++)
        {
            saved = PlayOnline(saved, hours: 1);
        }

        Assert.Equal(Masked(sitting), Masked(saved));
    }

    private string Autoplayed(int seed)
    {
        var file = Path.Combine(Folder, "start" + seed.ToString(CultureInfo.InvariantCulture) + ".dat");
        Run("autoplay", "--hours", "2", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--out", file);
        return file;
    }

    private string Advance(string from, string hours, string name)
    {
        var file = Path.Combine(Folder, name);
        Run("advance", from, "--hours", hours, "--out", file);
        return file;
    }

    // Opens the save at the moment it was left (so nothing is replayed), plays on and saves.
    private byte[] PlayOnline(byte[] save, double hours)
    {
        var data = Path.Combine(Folder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllBytes(SaveFile.MainPath(data), save);
        var left = JsonNode.Parse(save)![SaveFile.KEY_TIME]!["offline_time"]!.GetValue<long>();
        using var host = new GameHost(data, startUtc: BinaryDateTime.ToUtcInstant(left, TimeZoneInfo.Local)).Start();
        host.AdvanceOnline(hours * 3600);
        host.Quit();
        return host.SavedBytes();
    }

    private static void Run(params string[] args)
    {
        using var output = new StringWriter();
        Assert.True(Program.Run(args, output, output) == Program.EXIT_OK, string.Join(' ', args) + ": " + output);
    }

    private static string Masked(string file) => SaveMask.Masked(File.ReadAllBytes(file));

    private static string Masked(byte[] save) => SaveMask.Masked(save);
}
