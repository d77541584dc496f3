/*
 * Plays whole games through HostTest's Launch and checks what starting, pausing, quitting,
 * resetting and loading leave in the data folder and in the running game. Most restart tests
 * follow one path: launch, play, quit, then launch again at a chosen wall-clock time over the same
 * files. GameManager, GameTimeManager and GlobalResourceManager are reached through static members
 * that the second launch changes, so values of the first game are copied into locals before it.
 * Work spread over frames is driven by Frame or RunUntilSettled, and results are read only after
 * that.
 */
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using Archipel.Tests.Hosting;
using Archipel.Time;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Tests.Persistence;

public sealed class GameManagerTests : HostTest
{
    private static readonly DateTime Noon = HeadlessPlatform.DefaultStart;

    [Fact]
    public void AFirstStartIsANewGameOnlineAndTheFirstBuildingIsSavedHalfASecondLater()
    {
        var game = Launch();

        Assert.True(GameManager.IsRunning);
        Assert.False(GameTimeManager.IsOffline);
        Assert.Equal(0, GameTimeManager.CurrentTick);
        Assert.Equal(IslandManagerName(), game.ActiveIsland.Name);
        Assert.False(File.Exists(MainFile));

        var field = game.ActiveIsland.Grid.Values.First(f => f.IsBuildableLand && f.IsBuildable);
        game.Build("Lumberjack", field.Coordinate);
        // These frames have to end before the requested save falls due, because the file must
        // still be missing after them; RunUntilSettled then lets the save happen.
        for (var i = 0; i < 20; i++)
        {
            game.Frame();
        }

        Assert.False(File.Exists(MainFile));
        game.RunUntilSettled();
        Assert.True(File.Exists(MainFile));
        // The save goes through a temporary file that is renamed, so a finished save leaves only
        // the main file.
        Assert.False(File.Exists(TempFile));
    }

    [Fact]
    public void ALeftoverTemporaryFileIsTakenForTheMainFile()
    {
        var game = Launch();
        game.AdvanceOnline(30);
        game.Quit();
        var tick = GameTimeManager.CurrentTick;
        // Leaves a complete save under the temporary name and no main file, as if the game had
        // stopped between writing and renaming.
        File.Move(MainFile, TempFile);

        // Starting at the very moment of quitting leaves no time away to replay, so the tick has
        // to match exactly.
        Launch(game.WallClock.UtcNow);

        Assert.True(GameManager.IsRunning);
        Assert.Equal(tick, GameTimeManager.CurrentTick);
        Assert.True(File.Exists(MainFile));
    }

    // A game killed during its very first save leaves only the temporary file, cut wherever the
    // write was; taking it for the save would greet the player with a damaged game.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(2000)]
    public void ATemporaryFileCutOffDuringTheFirstSaveIsNotTakenForTheSave(int cutFromEnd)
    {
        var game = Launch();
        game.AdvanceOnline(30);
        game.Quit();
        var whole = File.ReadAllBytes(MainFile);
        File.Delete(MainFile);
        // Zero stands for an empty file and needs its own case, since whole[..^0] would be the
        // complete save. The other rows drop that many bytes from the end, so even one missing
        // byte must be enough to reject the file.
        File.WriteAllBytes(TempFile, cutFromEnd == 0 ? [] : whole[..^cutFromEnd]);

        var again = Launch(game.WallClock.UtcNow);

        Assert.True(GameManager.IsRunning);
        Assert.False(again.Game.HasDamagedSave);
        Assert.Empty(Errors);
        // Tick 0 shows a new game. Together with the empty error list and no backup, it shows that
        // the cut file was dropped quietly and not treated as a damaged save.
        Assert.Equal(0, GameTimeManager.CurrentTick);
        Assert.False(File.Exists(MainFile));
        Assert.Empty(Directory.EnumerateFiles(DataFolder, "*" + SaveFile.BACKUP_EXTENSION));
    }

    /// <summary>
    /// Counted from noon, 2 hours is the same day and under the limit, and 6 hours is 18:00 on the
    /// same day, so only the length of the absence calls for a backup. 13 hours ends at 01:00 on
    /// the next day and meets both conditions.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(6, true)]
    [InlineData(13, true)]
    public void StartingLaterReplaysTheTimeAwayAndBacksUpOnANewDayOrAfterSixHours(int hoursAway, bool backup)
    {
        var game = Launch(Noon);
        game.Quit();
        var tick = GameTimeManager.CurrentTick;

        Launch(Noon.AddHours(hoursAway));

        // Two hours away add 7200 seconds' worth of ticks, with nothing lost or capped.
        Assert.Equal(tick + (hoursAway * 3600 * GameTimeManager.TICKS_PER_SECOND), GameTimeManager.CurrentTick);
        Assert.Equal(backup, Backups().Any());
    }

    [Fact]
    public void TheBackupOfALoadHoldsTheGameAsItWasLeft()
    {
        var game = Launch(Noon);
        BuildColony(game);
        game.Quit();
        var left = File.ReadAllBytes(MainFile);

        Launch(Noon.AddHours(13));

        // Comparing bytes shows that the backup is the file as it was left, not the game after the
        // 13 hours were replayed into it.
        Assert.Equal(left, File.ReadAllBytes(Assert.Single(Backups())));
    }

    [Fact]
    public void ABackupThatCannotBeWrittenAtLoadIsReportedAndTheGameStillRuns()
    {
        var files = new FailingSaveFileLayer(SaveStep.Rename);
        var game = Launch(Noon, files: files);
        BuildColony(game);
        game.Quit();
        var left = File.ReadAllBytes(MainFile);

        // Armed only now, so that the first game's saves succeed and the rename that fails is the
        // one for the backup.
        files.Armed = true;
        Launch(Noon.AddHours(13), files: files);

        Assert.True(GameManager.IsRunning);
        Assert.Contains(GameManager.SAVE_ERROR, Errors);
        Assert.Empty(Backups());
        // The failed backup must take its temporary file with it and leave the main save
        // untouched, byte for byte.
        Assert.Empty(Directory.GetFiles(DataFolder, "*" + SaveFile.TEMP_EXTENSION));
        Assert.Equal(left, File.ReadAllBytes(MainFile));
    }

    [Fact]
    public void PausingSavesOfflineAndResumingReplaysWithoutABackup()
    {
        var game = Launch(Noon);
        var tick = GameTimeManager.CurrentTick;

        game.Pause();
        Assert.True(GameTimeManager.IsOffline);
        Assert.True(File.Exists(MainFile));
        // Fourteen hours pass both midnight and the six-hour limit, which would bring a backup at
        // a launch; the empty list below shows that resuming makes none.
        game.WallClock.Advance(TimeSpan.FromHours(14));
        game.Resume();

        Assert.False(GameTimeManager.IsOffline);
        Assert.Equal(tick + (14 * 3600 * GameTimeManager.TICKS_PER_SECOND), GameTimeManager.CurrentTick);
        Assert.Empty(Backups());
    }

    [Fact]
    public void LosingFocusSavesAndQuittingGoesOfflineFirst()
    {
        var game = Launch();
        // The file is checked with no frame in between, so the save on losing focus has to be
        // finished when this call returns. Unlike a pause, it leaves the game online.
        game.Scene.ApplicationFocus(false);
        Assert.True(File.Exists(MainFile));
        Assert.False(GameTimeManager.IsOffline);

        game.Quit();

        Assert.True(GameManager.IsQuitting);
        Assert.True(GameTimeManager.IsOffline);
    }

    [Theory]
    // coins, militia requested -> recruited (five coins each)
    [InlineData(100, 4, 4)]
    [InlineData(3, 4, 0)]
    public void ARecruitmentIsSavedAtOnceSoAKilledGameKeepsItWhetherOrNotAnythingWasPaid(int coins, int requested, int recruited)
    {
        var game = Launch();
        game.AdvanceOnline(60);
        var coin = GlobalResourceManager.GlobalStorage;
        // Moves the balance by the difference, so it ends at exactly the row's coins whatever the
        // colony earned: from 40 to 100 adds 60, from 40 to 3 takes 37.
        coin.Transact(EnumResource.Coin, coins - coin.Balance(EnumResource.Coin));
        var garrison = GarrisonManager.Instance!;
        garrison.SelectedUnit = EnumUnit.Militia;
        garrison.UnitsToRecruit = requested;

        // Four militia cost 20 coins, so 100 leaves 80; with 3 coins not even one can be paid for,
        // and Recruit returns 0.
        Assert.Equal(recruited, garrison.Recruit());
        var tick = GameTimeManager.CurrentTick;

        // Killed, not quit: only what was saved comes back.
        var again = Launch(game.WallClock.UtcNow);

        Assert.Equal(tick, GameTimeManager.CurrentTick);
        Assert.Equal(recruited, again.ActiveIsland.Units.UnitCount(EnumUnit.Militia));
        // In the row that recruits nobody, this balance is the evidence of the save: the 3 coins
        // were set just before Recruit and would be lost if it saved only after a payment.
        Assert.Equal(coins - (5 * recruited), GlobalResourceManager.GlobalStorage.Balance(EnumResource.Coin));
    }

    [Fact]
    public void ResetKeepsTheOldGameAsABackupBeforeMakingANewStartingIsland()
    {
        var game = Launch();
        BuildColony(game);
        var oldIsland = game.ActiveIsland.UID;

        // Raised through the binding and not by a direct call, so the link from the name to its
        // handler is tested as well.
        LiveBindingManager.T("Game", "Reset").LiveBindingEvent!.Invoke();
        game.RunUntilSettled();

        Assert.NotEqual(oldIsland, game.ActiveIsland.UID);
        Assert.Equal(1, game.ActiveIsland.BuildingCount);
        var backup = Assert.Single(Backups());
        // Finding the old island's UID in the backup shows that it was written before the new
        // island took its place.
        Assert.Contains(oldIsland!, File.ReadAllText(backup), StringComparison.Ordinal);
    }

    [Fact]
    public void TheRatingPromptIsAskedForOncePerGameEvenAfterReloading()
    {
        var game = Launch();
        game.Game.ShowRatingPrompt(0);
        Assert.True(game.Game.RatingPromptWasShown);
        game.Quit();

        var again = Launch(game.WallClock.UtcNow);

        Assert.True(again.Game.RatingPromptWasShown);
        // The flag came back with the save, so this call must request nothing. Settling first
        // gives a delayed request time to reach the log.
        again.Game.ShowRatingPrompt(0);
        again.RunUntilSettled();
        Assert.DoesNotContain("Rating prompt requested.", ((MemoryLog)again.Log).Messages(LogLevel.Information));
    }

    /// <summary>
    /// A stored 7 matches no mode and falls back to None, which paces by vertical sync and sets no
    /// rate. The last row stores its value under a different key, which must still select the
    /// battery saver.
    /// </summary>
    [Theory]
    [InlineData("Game.PerformanceMode", 2, EnumPerformanceMode.HighPerformanceMode, 60, false)]
    [InlineData("Game.PerformanceMode", 1, EnumPerformanceMode.BatterySaver, 15, false)]
    [InlineData("Game.PerformanceMode", 7, EnumPerformanceMode.None, null, true)]
    [InlineData("Game.BatterySaver", 1, EnumPerformanceMode.BatterySaver, 15, false)]
    public void TheStoredPerformanceModeSetsTheFramePace(string key, int stored, EnumPerformanceMode mode, int? rate, bool verticalSync)
    {
        // Has to be stored before the launch, since the mode is checked with no later call that
        // would apply it.
        Preferences.SetInt(key, stored);

        var game = Launch();

        Assert.Equal(mode, game.Game.PerformanceMode);
        Assert.Equal((rate, verticalSync), game.Device.FrameRate);
    }

    [Fact]
    public void TogglingAPerformanceModeTwiceReturnsToNoneAndIsStored()
    {
        // The stored high performance mode stands for the first toggle, so the single event below
        // is the one that switches it off.
        Preferences.SetInt(GameManager.PREFERENCE_PERFORMANCE_MODE, 2);
        var game = Launch();

        LiveBindingManager.T("Game", "OnToggleHighPerformanceMode").LiveBindingEvent!.Invoke();

        Assert.Equal(EnumPerformanceMode.None, game.Game.PerformanceMode);
        Assert.Equal(0, Preferences.GetInt(GameManager.PREFERENCE_PERFORMANCE_MODE));
        Assert.False(LiveBindingManager.T("Game", "HighPerformanceMode").LastBoolValue);
        Assert.Equal(((int?)null, true), game.Device.FrameRate);
    }

    /// <summary>
    /// A portrait screen is windowed even with 0 stored, while a landscape screen follows the
    /// stored value.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, true)]
    [InlineData(1920, 1080, 0, false)]
    [InlineData(1920, 1080, 1, true)]
    public void WindowedModeIsForcedWhereTheScreenCannotGoFull(int width, int height, int stored, bool windowed)
    {
        Preferences.SetInt(GameManager.PREFERENCE_WINDOWED_MODE, stored);
        // Not started, so that the screen size can be set before the settings that depend on it
        // are built.
        var game = Launch(start: false);
        game.Device.ScreenSize = (width, height);

        using var scene = new Scene(game.Platform);
        // Building the settings must itself apply the mode, because the device is checked without
        // any further call.
        var settings = new DeviceSettings(game.Device, game.Platform.Preferences, new LiveBindingManager().Root.T("Game"));

        Assert.Equal(windowed, settings.WindowedMode);
        Assert.Equal(windowed, game.Device.Windowed);
    }

    [Fact]
    public void BackupsBeyondTheNewestFourteenAreDeleted()
    {
        var game = Launch(Noon);
        // Sixteen planted files and the backup made below give 17. The fourteen kept are the new
        // one and days 1 to 13, so days 14 to 16 go.
        for (var day = 1; day <= 16; day++)
        {
            WriteFile("SaveData" + Noon.AddDays(-day).ToString("_yy_MM_dd_HH_mm_ss", System.Globalization.CultureInfo.InvariantCulture) + ".bak", "{}");
        }

        // Its stamp is older than the others, but its name does not have the form of a backup, so
        // the clean-up must pass it over.
        var other = WriteFile("SaveData_version18_20_01_01_00_00_00.bak", "{}");

        Assert.True(game.Game.BackupGame());

        // The stamp runs from year to second in two-digit fields, so ordinal order is also order
        // of time, oldest first.
        var kept = Backups().Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(GameManager.BACKUPS_KEPT, kept.Count);
        Assert.Equal("SaveData_26_05_19_12_00_00.bak", kept[0]);
        Assert.Equal("SaveData_26_06_01_12_00_00.bak", kept[^1]);
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void TheStagedLoadShowsOneStepPerFrameInReadingOrder()
    {
        var game = Launch();
        BuildColony(game);
        game.Quit();
        // Left unstarted so that the loop below runs every frame of the load itself and misses no
        // text.
        var again = Launch(game.WallClock.UtcNow, start: false);
        var shown = new List<string>();

        again.Scene.Start();
        while (again.Game.IsBusy)
        {
            again.Frame();
            shown.Add(again.Loading.StateText);
        }

        // The shipped step texts; the island steps are the emptied list and the one island's slices.
        string[] expected =
        [
            "Unrolling the logbook…", "Recalling your ancestors…", "Winding the clock…", "Charting island 1…",
            "Tracing the trade routes…", "Mustering the fleet…", "Weighing the treasury…", "Counting the settlers…",
            "Sorting the messages…", "Opening the guide…", "Tallying the chronicle…", "Putting a copy in the chest…",
        ];
        // Skips blanks and folds runs of one text into a single entry: A, A, blank, B becomes A,
        // B. The index counts positions in shown, so a text that returned after a blank would be
        // listed twice and fail the comparison.
        var steps = shown.Where((text, i) => text != " " && (i == 0 || shown[i - 1] != text)).ToArray();
        Assert.Equal(expected, steps);
        var island = again.ActiveIsland;
        // Grid fields, the objects on them and the sectors each count as one record. If a step
        // took 100, 250 records would need at least 1 + 2 + 1 = 4 frames.
        var records = island.Grid.Count + island.Grid.Values.Count(field => field.Object is not null) + island.Sectors.Count;
        // A frame may also wait for the worker that builds the island's part of the parsed file.
        Assert.InRange(shown.Count(text => text == "Charting island 1…"), 1 + (records / Island.RECORDS_PER_LOAD_STEP) + 1, int.MaxValue);
        Assert.True(GameManager.IsRunning);
    }

    [Fact]
    public void NothingIsSavedWhileTheStagedLoadRuns()
    {
        var game = Launch();
        BuildColony(game);
        game.Quit();
        var saved = File.ReadAllBytes(MainFile);
        var again = Launch(game.WallClock.UtcNow, start: false);

        again.Scene.Start();
        while (again.Game.IsBusy)
        {
            // Tried in every frame, both directly and as a request with no delay, so that each
            // stage of the load is covered; a save at any of them would put a half-loaded game
            // over the good file.
            again.Game.SaveGame();
            again.Game.RequestSave(0f);
            again.Frame();
        }

        Assert.Equal(saved, File.ReadAllBytes(MainFile));
    }

    [Fact]
    public void ALoadErrorIsLoggedInChunksAndShownWhateverItsStackTrace()
    {
        var game = Launch();
        Exception thrown;
        try
        {
            throw new InvalidOperationException(new string('x', 50));
        }
        catch (InvalidOperationException ex)
        {
            thrown = ex;
        }

        // An exception that was never thrown has a null StackTrace, while the caught one has a
        // real trace; both must be logged and shown.
        GameManager.LogLoadingError(new SaveFileException("never thrown"));
        GameManager.LogLoadingError(thrown);

        var errors = Errors.ToList();
        Assert.Equal(2, errors.Count(line => line == GameManager.LOAD_ERROR));
        Assert.All(errors, line => Assert.True(line.Length <= 200 || line.Contains("Exception", StringComparison.Ordinal)));
        // This method's name can only come from the trace of the caught exception, so the trace
        // was logged too.
        Assert.Contains(errors, line => line.Contains(nameof(ALoadErrorIsLoggedInChunksAndShownWhateverItsStackTrace), StringComparison.Ordinal));
        Assert.True(ErrorManager.Instance!.IsShown);
    }

    [Fact]
    public void SendingTheSaveAndMailingUseTheSupportAddressSetting()
    {
        var game = Launch();
        // Set after the launch, so the address has to be read when the mail is sent.
        Preferences.SetString(GameManager.PREFERENCE_SUPPORT_MAIL, "help@example.org");

        game.Game.SendMailRaw("Hi there", "a&b");
        LiveBindingManager.T("Game", "OnShareSavegame").LiveBindingEvent!.Invoke();
        LiveBindingManager.T("Game", "OnManageSavegames").LiveBindingEvent!.Invoke();

        // Subject and body are escaped; a bare ampersand in the body would end it and begin
        // another field.
        Assert.Equal("mailto:help@example.org?subject=Hi%20there&body=a%26b", game.Device.OpenedUrls[0]);
        Assert.Equal((MainFile, "", ""), game.Device.SharedFiles.Single());
        Assert.Equal("file:///" + DataFolder.TrimStart('/'), game.Device.OpenedUrls[1]);
    }

    private static string IslandManagerName() => Trans.Translate("Strings", "Islands/StartingIslandName");

    /// <summary>
    /// The wildcard alone would also match names such as SaveData_damaged_ or SaveData_version18_,
    /// so the pattern admits only six two-digit fields. The folder is read anew each time the
    /// result is enumerated.
    /// </summary>
    private IEnumerable<string> Backups() =>
        Directory.EnumerateFiles(DataFolder, "SaveData_*.bak").Where(path => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(path), @"^SaveData_\d\d_\d\d_\d\d_\d\d_\d\d_\d\d\.bak$"));
}
