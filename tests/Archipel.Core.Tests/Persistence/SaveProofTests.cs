/*
 * Proves the save on a whole colony by comparing the contents of the main save file between runs
 * of the game. A game is launched, given a seeded colony, played and quit; a second launch then
 * picks up the file that Quit left behind, at a wall time the test chooses. Time away therefore
 * depends only on that launch time. The helpers strip clock data so that a comparison covers just
 * the part it is about.
 */
using System.Text.Json.Nodes;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Tests.Hosting;
using Archipel.Time;

namespace Archipel.Tests.Persistence;

/// <summary>What the save must guarantee of a whole colony: it reads back to itself, and time away replays as time played.</summary>
public sealed class SaveProofTests : HostTest
{
    [Fact]
    public void LoadingAndSavingAColonyReproducesTheFileByteForByte()
    {
        var game = Launch();
        BuildColony(game, seed: 5);
        game.AdvanceOnline(900);
        game.Quit();
        var saved = File.ReadAllBytes(MainFile);

        // Launching at the wall time of the quit leaves no time away to replay, so the save must
        // match unchanged.
        var again = Launch(game.WallClock.UtcNow);
        again.Save();

        Assert.Equal(saved, File.ReadAllBytes(MainFile));
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(17, 3)]
    [InlineData(2024, 1)]
    public void HoursReplayedOfflineEndInTheStateOfTheSameHoursPlayedOnline(int seed, int hours)
    {
        var game = Launch();
        BuildColony(game, seed);
        game.AdvanceOnline(600);
        game.Quit();
        var leftAt = game.WallClock.UtcNow;
        var saved = File.ReadAllBytes(MainFile);

        var online = Launch(leftAt);
        online.AdvanceOnline(hours * 3600);
        online.Save();
        var playedOnline = WithoutWallTime(File.ReadAllBytes(MainFile));

        // The online run overwrote the main file, so the earlier bytes go back first. Both runs
        // then start from one state: for 2 hours, one plays 7200 seconds and the other launches 2
        // hours later.
        File.WriteAllBytes(MainFile, saved);
        var offline = Launch(leftAt.AddHours(hours));
        Assert.False(GameTimeManager.IsOffline);
        offline.Save();
        var replayed = WithoutWallTime(File.ReadAllBytes(MainFile));

        Assert.Equal(playedOnline, replayed);

        // The colony itself moved on, not just the clock.
        Assert.NotEqual(WithoutClock(saved), WithoutClock(File.ReadAllBytes(MainFile)));
    }

    /// <summary>
    /// Drops the whole time object, because a moved clock alone would make two saves differ.
    /// </summary>
    private static string WithoutClock(byte[] file)
    {
        var json = JsonNode.Parse(file)!.AsObject();
        json.Remove(SaveFile.KEY_TIME);
        return json.ToJsonString();
    }

    private static string WithoutWallTime(byte[] file)
    {
        var json = JsonNode.Parse(file)!.AsObject();
        json[SaveFile.KEY_TIME]!.AsObject().Remove("offline_time");
        return json.ToJsonString();
    }
}
