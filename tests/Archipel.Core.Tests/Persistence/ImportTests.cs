/*
 * Exports a colony from one game, launches a second one and imports the file over it. An import
 * ends in one of three ways: the file is refused before anything is replaced, the load fails and
 * the previous game returns from its safety copy, or the imported game takes over and the copy
 * stays until the next save. ImportSaveGame only starts the work, so tests run frames until the
 * host has settled before reading results. Islands are told apart by UID, which shows whose game
 * is running.
 */
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Presentation;
using Archipel.Tests.Hosting;
using Archipel.Time;
using Archipel.Ui;

namespace Archipel.Tests.Persistence;

/// <summary>Importing a save over the running game, and the ways an import is refused or undone.</summary>
public sealed class ImportTests : HostTest
{
    private static readonly DateTime Start = Archipel.Platform.Headless.HeadlessPlatform.DefaultStart;

    /// <summary>A colony played from <paramref name="startedAt"/>, moved out of the data folder as a file to import.</summary>
    private (string Path, int Tick, DateTime SavedAt, string Island) ExportedColony(DateTime startedAt)
    {
        var game = Launch(startedAt);
        BuildColony(game);
        game.AdvanceOnline(300);
        game.Quit();
        var path = Path.Combine(DataFolder, "picked", "colony.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Moving the file, not copying it, leaves the data folder without a save, so the test's
        // next Launch begins a different game. Call this before that launch.
        File.Move(MainFile, path);
        return (path, GameTimeManager.CurrentTick, game.WallClock.UtcNow, game.ActiveIsland.UID!);
    }

    /// <summary>
    /// Launched three days after the save, the first row must replay 3 * 86400 = 259200 seconds;
    /// with time preserved, the same gap adds nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 3 * 86400)]
    [InlineData(true, 0)]
    public void AnImportedSaveReplaysTheDaysSinceItWasWrittenUnlessTimeIsPreserved(bool preserve, int replayedSeconds)
    {
        var (picked, tick, savedAt, island) = ExportedColony(Start);
        var game = Launch(savedAt.AddDays(3));
        game.Game.PreserveTimeOnImportSavegame = preserve;

        game.Device.NextPickedFile = picked;
        LiveBindingManager.T("Game", "OnImportSavegame").LiveBindingEvent!.Invoke();

        // The tick is read in the first frame the imported game plays: the host then goes on
        // playing while the import's last files are written on a worker, as long as a busy
        // machine makes them take.
        var away = false;
        int? playedFrom = null;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The time limit only ends the loop; if the imported game never plays, playedFrom stays
        // null and the check below fails.
        while (playedFrom is null && waited.Elapsed < game.SettleTimeLimit)
        {
            game.Frame();
            // The old game may still be online in the first frames, so a tick counts only once the
            // game has been seen offline or stopped; otherwise the old game's tick would be taken.
            if (GameTimeManager.IsOffline || !GameManager.IsRunning)
            {
                away = true;
            }
            else if (away)
            {
                playedFrom = GameTimeManager.CurrentTick;
            }
        }

        game.RunUntilSettled();

        Assert.True(GameManager.IsRunning);
        Assert.False(GameTimeManager.IsOffline);
        Assert.NotNull(playedFrom);
        // At most one tick of play may follow the load in that frame.
        Assert.InRange(playedFrom.Value - (tick + (replayedSeconds * GameTimeManager.TICKS_PER_SECOND)), 0, 1);
        Assert.Equal(island, game.ActiveIsland.UID);
    }

    /// <summary>
    /// The rows are an object without a version, a version with no game data, JSON that breaks off,
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"SaveFileVersion\":18}")]
    [InlineData("{\"SaveFileVersion\":19,")]
    [InlineData("not a save")]
    public void AFileThatHoldsNoGameIsRefusedBeforeAnythingIsReplaced(string text)
    {
        var game = Launch();
        BuildColony(game);
        game.Game.PreserveTimeOnImportSavegame = true;
        var before = File.ReadAllBytes(MainFile);
        var island = game.ActiveIsland.UID;
        var picked = WriteFile("picked.dat", text);

        game.Game.ImportSaveGame(picked);
        game.RunUntilSettled();

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.True(GameManager.IsRunning);
        Assert.Equal(island, game.ActiveIsland.UID);
        Assert.True(ErrorManager.Instance!.IsShown);
        // With no safety copy made, the refusal came before the import began to replace the
        // running game.
        Assert.False(File.Exists(game.Game.SafetyCopyPath));
    }

    [Fact]
    public void AnImportThatFailsPartWayBringsThePreviousGameBackFromItsCopy()
    {
        var (picked, _, _, _) = ExportedColony(Start);
        // The misspelt name keeps the JSON valid, so the file passes the first check and fails
        // only while its buildings are loaded. The colony must contain a Sawmill, or the
        // replacement changes nothing and the import succeeds.
        File.WriteAllText(picked, File.ReadAllText(picked).Replace("\"Sawmill\"", "\"Sawmil\"", StringComparison.Ordinal));
        var game = Launch(Start);
        var island = game.ActiveIsland.UID;

        game.Game.ImportSaveGame(picked);
        game.RunUntilSettled();

        Assert.True(GameManager.IsRunning);
        Assert.Equal(island, game.ActiveIsland.UID);
        Assert.True(ErrorManager.Instance!.IsShown);

        // The copy stays until the game it holds has a save of its own again.
        Assert.True(File.Exists(game.Game.SafetyCopyPath));
        game.Save();
        Assert.False(File.Exists(game.Game.SafetyCopyPath));
    }

    [Fact]
    public void TheCopyOfTheGameBeforeAnImportStaysUntilTheImportedGameHasSaved()
    {
        var (picked, _, _, _) = ExportedColony(Start);
        var game = Launch(Start);
        var previous = game.ActiveIsland.UID!;

        game.Game.ImportSaveGame(picked);
        game.RunUntilSettled();

        Assert.NotEqual(previous, game.ActiveIsland.UID);
        // Both games now exist side by side: the imported one is running and the previous one is
        // in the copy, recognised by its island's UID.
        Assert.Contains(previous, File.ReadAllText(game.Game.SafetyCopyPath), StringComparison.Ordinal);
        game.Save();
        Assert.False(File.Exists(game.Game.SafetyCopyPath));
    }

    [Theory]
    [InlineData("main")]
    [InlineData("temp")]
    [InlineData("link to main")]
    [InlineData("missing")]
    public void TheGamesOwnFilesAndMissingFilesAreRefused(string which)
    {
        var game = Launch();
        game.Save();
        // Puts a real file at the temporary path, so that the row is refused for naming the game's
        // own file and not for naming a missing one.
        File.Copy(MainFile, TempFile);
        var link = Path.Combine(DataFolder, "link.dat");
        File.CreateSymbolicLink(link, MainFile);
        var before = File.ReadAllBytes(MainFile);
        // The extra dot makes the path differ as text from the main file's, and the link has
        // another name altogether, so comparing strings would let both through; the path has to be
        // resolved first.
        var path = which switch
        {
            "main" => Path.Combine(DataFolder, ".", "SaveData.dat"),
            "temp" => TempFile,
            "link to main" => link,
            _ => Path.Combine(DataFolder, "nothing.dat"),
        };

        game.Game.ImportSaveGame(path);
        game.RunUntilSettled();

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.True(ErrorManager.Instance!.IsShown);
        Assert.False(File.Exists(game.Game.SafetyCopyPath));
    }

    [Fact]
    public void AnotherGameCanBeImportedOverADamagedSaveWhichIsSetAside()
    {
        var (picked, tick, _, _) = ExportedColony(Start);
        // Valid JSON of the version in use, but with an empty time section, so the launch finds a
        // save it cannot load and marks it as damaged.
        File.WriteAllText(MainFile, "{\"SaveFileVersion\":19,\"GameTimeManager\":{}}");
        var game = Launch(Start);
        Assert.True(game.Game.HasDamagedSave);
        game.Game.PreserveTimeOnImportSavegame = true;

        game.Game.ImportSaveGame(picked);
        game.RunUntilSettled();

        Assert.True(GameManager.IsRunning);
        Assert.False(GameTimeManager.IsOffline);
        Assert.Equal(tick, GameTimeManager.CurrentTick);
        var aside = Assert.Single(Directory.GetFiles(DataFolder, "SaveData_damaged_*.bak"));
        // The damaged file is kept with its content unchanged, although the imported game has
        // taken over.
        Assert.Equal("{\"SaveFileVersion\":19,\"GameTimeManager\":{}}", File.ReadAllText(aside));
    }

    [Fact]
    public void NothingSavesWhileAnImportRuns()
    {
        var (picked, _, _, _) = ExportedColony(Start);
        var game = Launch(Start);
        // Makes sure there is a main file to compare with before the import starts.
        game.Save();
        var before = File.ReadAllBytes(MainFile);

        game.Game.ImportSaveGame(picked);
        // Tried once before any frame has run and again after one, so a save is refused from the
        // moment the import is requested.
        game.Game.SaveGame();
        game.Frame();
        game.Game.SaveGame();

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        // Lets the import finish, so that no worker is still writing to the data folder when the
        // test ends.
        game.RunUntilSettled();
    }
}
