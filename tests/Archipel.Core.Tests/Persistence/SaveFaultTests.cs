/*
 * Runs whole games against a real data folder and breaks either the saving or the saved file. The
 * usual path is to launch, build a colony, save or quit, do the damage and launch again on the
 * same folder, then check whether a game runs, which error is shown and which bytes are on disk.
 * Byte comparisons of the main file decide whether a save was kept. The later launch takes its
 * time from the earlier game's clock, so the time away is known.
 */
using System.Text;
using Archipel.Persistence;
using Archipel.Tests.Hosting;
using Archipel.Time;
using Archipel.Ui;

namespace Archipel.Tests.Persistence;

/// <summary>Saves that fail and files that are damaged: the last good game is never lost or written over.</summary>
public sealed class SaveFaultTests : HostTest
{
    /// <summary>
    /// Each row turns the good text into a bad one. Some results are no longer JSON, while others
    /// parse but have the wrong shape, such as "current_tick":"soon" with the old number moved to
    /// "was", so both stages of loading are covered.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damages => new()
    {
        { "cut after a third", text => text[..(text.Length / 3)] },
        { "cut after two thirds", text => text[..(text.Length * 2 / 3)] },
        { "last brace missing", text => text[..^1] },
        { "not JSON", _ => "SaveData, version nineteen" },
        { "top level a list", text => "[" + text + "]" },
        { "required key missing", text => text.Replace("\"Grid\":", "\"Grit\":", StringComparison.Ordinal) },
        { "wrong value type", text => text.Replace("\"current_tick\":", "\"current_tick\":\"soon\",\"was\":", StringComparison.Ordinal) },
        { "manager record not an object", text => text.Replace("\"ResourceManager\":{", "\"ResourceManager\":[],\"was\":{", StringComparison.Ordinal) },
        { "unknown building", text => text.Replace("\"Lumberjack\"", "\"Lumberjackk\"", StringComparison.Ordinal) },
    };

    [Theory]
    [InlineData(SaveStep.Write)]
    [InlineData(SaveStep.Flush)]
    [InlineData(SaveStep.Rename)]
    public void ASaveFailingAtAnyStepLeavesThePreviousSaveWholeAndSaysSo(SaveStep step)
    {
        var files = new FailingSaveFileLayer(step);
        var game = Launch(files: files);
        BuildColony(game);
        var before = File.ReadAllBytes(MainFile);
        var tick = GameTimeManager.CurrentTick;
        // Moves the game on, so a save that got through in spite of the fault would differ from
        // the bytes read above.
        game.AdvanceOnline(120);

        // The fault is switched on only now, because the test needs a good save on disk to compare
        // with.
        files.Armed = true;
        game.Save();

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.False(File.Exists(TempFile));
        Assert.Contains(GameManager.SAVE_ERROR, Errors);
        Assert.StartsWith(GameManager.SAVE_ERROR, ErrorManager.Instance!.ErrorMessage, StringComparison.Ordinal);
        Assert.True(GameManager.IsRunning);

        files.Armed = false;
        Launch(game.WallClock.UtcNow);
        Assert.True(GameManager.IsRunning);
        // The old save was made at the remembered tick and the clock has since moved on by 120
        // seconds. The new game catches up on exactly that time, which shows that it loaded the
        // earlier save and not a later state.
        Assert.Equal(tick, GameTimeManager.CurrentTick - (120 * GameTimeManager.TICKS_PER_SECOND));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedSaveStopsTheGameWithItsErrorAndIsNeverWrittenOver(string damage, Func<string, string> spoil)
    {
        var game = Launch();
        BuildColony(game);
        game.Quit();
        var damaged = Encoding.UTF8.GetBytes(spoil(File.ReadAllText(MainFile)));
        // Replace returns the text unchanged when it finds nothing, so this makes sure that the
        // row really damaged the file.
        Assert.False(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(MainFile)), damage);
        File.WriteAllBytes(MainFile, damaged);

        // A day has passed, so a healthy save would owe time to replay; the checks below show that
        // the game stays offline and no return starts.
        var again = Launch(game.WallClock.UtcNow.AddDays(1));

        Assert.False(GameManager.IsRunning);
        Assert.True(again.Game.HasDamagedSave);
        Assert.True(GameTimeManager.IsOffline);
        Assert.False(again.Loading.IsGoingOnline);
        Assert.True(ErrorManager.Instance!.IsShown);
        Assert.Contains(GameManager.LOAD_ERROR, Errors);

        // Everything that would save in a running game.
        again.Game.RequestSave();
        again.Game.RequestSave(0.5f);
        again.Scene.ApplicationFocus(false);
        again.Scene.ApplicationPause(true);
        again.Scene.ApplicationPause(false);
        // Requests to save may be carried out in a later frame, so frames are run before the file
        // is compared.
        for (var i = 0; i < 120; i++)
        {
            again.Frame();
        }

        again.Quit();
        Assert.Equal(damaged, File.ReadAllBytes(MainFile));
        Assert.False(GameManager.IsRunning);
    }

    [Fact]
    public void TheErrorNamesTheFileAndWhereReadingBroke()
    {
        var game = Launch();
        game.Quit();
        File.WriteAllText(MainFile, File.ReadAllText(MainFile).Replace("\"current_tick\":", "\"current_tick\":\"soon\",\"was\":", StringComparison.Ordinal));

        var again = Launch(game.WallClock.UtcNow);

        var error = Assert.IsType<SaveFileException>(again.Game.LoadFromJsonException);
        Assert.Equal(MainFile, error.FileName);
        // The location must name the key whose value was replaced, and the message shown to the
        // player must name the file.
        Assert.Contains("current_tick", error.Location, StringComparison.Ordinal);
        Assert.Contains(MainFile, ErrorManager.Instance!.ErrorMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void ADamagedSaveSetAsideIsKeptBesideTheNewGame()
    {
        var game = Launch();
        BuildColony(game);
        game.Quit();
        // The first hundred bytes are enough to compare the copy with, but no longer form a
        // complete document.
        var damaged = File.ReadAllBytes(MainFile)[..100];
        File.WriteAllBytes(MainFile, damaged);
        var again = Launch(game.WallClock.UtcNow);

        // Raises the event through its binding, the way the interface would, so the binding is
        // tested along with the action.
        Archipel.Presentation.LiveBindingManager.T("Game", "OnSetDamagedSaveAside").LiveBindingEvent!.Invoke();
        again.RunUntilSettled();
        again.Save();

        Assert.True(GameManager.IsRunning);
        Assert.False(ErrorManager.Instance!.IsShown);
        var aside = Assert.Single(Directory.GetFiles(DataFolder, "SaveData_damaged_*.bak"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(File.Exists(MainFile));
        Assert.NotEqual(damaged, File.ReadAllBytes(MainFile));
    }

    /// <summary>
    /// The name of the copy says what was found: the stored version, -1 when there is content but
    /// no version, and "empty" for an empty object, no text at all or a lone byte order mark.
    /// </summary>
    [Theory]
    [InlineData("{\"SaveFileVersion\":18,\"IslandManager\":{}}", "version18")]
    [InlineData("{\"RatingPromptWasShown\":true}", "version-1")]
    [InlineData("{}", "empty")]
    [InlineData("", "empty")]
    [InlineData("\uFEFF", "empty")]
    public void ASaveWithNoGameOfThisVersionStartsANewGameAndIsKeptFirst(string text, string kept)
    {
        WriteFile("SaveData.dat", text);
        var bytes = File.ReadAllBytes(MainFile);

        var game = Launch();
        game.Save();

        Assert.True(GameManager.IsRunning);
        Assert.Single(game.Islands.Islands);
        var copy = Assert.Single(Directory.GetFiles(DataFolder, "SaveData_*.bak"));
        Assert.StartsWith("SaveData_" + kept + "_", Path.GetFileName(copy), StringComparison.Ordinal);
        // The copy must hold the old bytes even though the game has saved since, so it has to be
        // made before the main file is replaced.
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }

    [Fact]
    public void AFolderInTheSavesPlaceIsNamedAndNoGameStarts()
    {
        // File.Exists returns false for a folder, so a check with that alone would take this for a
        // first start without a save.
        Directory.CreateDirectory(MainFile);

        Launch();

        Assert.False(GameManager.IsRunning);
        Assert.True(ErrorManager.Instance!.IsShown);
        Assert.Contains(Errors, m => m.Contains("there is a folder where the save file should be", StringComparison.Ordinal));
        Assert.True(Directory.Exists(MainFile));
    }
}
