using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Time;
using Xunit.Abstractions;

namespace Archipel.Desktop.Tests;

/// <summary>
/// The window killed at any moment while the player builds and demolishes leaves a save that
/// loads, and the game in it is never older than one saved before: the game is started again and
/// again on one data folder, each run killed at a random moment and going on with what the last
/// one left. A save is written in a millisecond or two, so a moment drawn at random hardly ever
/// falls inside one: every other kill waits for its moment and then for the next save to start,
/// and strikes a random part of a millisecond after its temporary file is seen, while the file
/// is being written, flushed or renamed. Each start after a kill is itself the proof that the
/// game comes up again: a start that shows the damaged-save dialog instead cannot play its script
/// and ends before its kill, and one that finds no game in the save's place keeps a copy of it
/// beside the save, which the test looks for.
/// </summary>
public sealed class CrashConsistencyWindowTests(ITestOutputHelper log) : ScratchFolderTest
{
    private const int Kills = 10;

    // The delays are drawn from this seed, so a failing kill can be tried again at its moment.
    private const int Seed = 24;

    // Saves follow each other within a second or so, the first of a new game a few seconds after
    // the start; a kill that sees none by then strikes anyway.
    private static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(10);

    [DisplayFact]
    public void AWindowKilledWhileItSavesLeavesASaveThatLoadsAndNeverGoesBack()
    {
        Directory.CreateDirectory(Folder);
        var data = Path.Combine(Folder, "data");
        var save = SaveFile.MainPath(data);
        var script = Path.Combine(Folder, "build-and-demolish.txt");

        // Far longer than any run lives, so every run ends by its kill.
        File.WriteAllLines(script, BuildAndDemolish(rounds: 40));
        var temp = SaveFile.TempPath(data);
        var random = new Random(Seed);
        var lastTick = -1L;
        var newer = 0;
        var insideSaves = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // From before the first save of a new game to a few rounds in; the first kill strikes
            // the very first save the moment it begins, when no main file stands yet and the
            // temporary file is all there is.
            var delay = kill == 0 ? 0 : random.Next(3500, 8500);
            var duringSave = kill % 2 == 0;
            var strike = kill == 0 ? TimeSpan.Zero : TimeSpan.FromMicroseconds(random.Next(0, 1000));
            var tempBefore = File.Exists(temp) ? File.GetLastWriteTimeUtc(temp) : (DateTime?)null;
            var what = $"Kill {kill} (seed {Seed}, after {delay} ms{(duringSave ? " and the next save" : "")})";
            var output = new StringBuilder();
            using (var game = GameProcess.Start(Arguments(script, data), output))
            {
                var ended = game.WaitForExit(delay) || (duringSave && !AwaitSave(temp, game, strike));

                // SIGKILL to the game alone, at once: gathering a process tree first would take
                // longer than the save it is meant to cut.
                if (!ended)
                {
                    game.Kill();
                }

                game.WaitForExit();
                Assert.False(ended, $"{what}: the game ended by itself with exit code {game.ExitCode} before it was killed.\n{GameProcess.Printed(output)}");
            }

            // A temporary file of this run left behind: the kill struck inside a save.
            insideSaves += File.Exists(temp) && File.GetLastWriteTimeUtc(temp) != tempBefore ? 1 : 0;
            var setAside = SetAside(data);
            Assert.True(setAside.Count == 0, $"After {what}, a start found no game in the save's place and kept it as {string.Join(", ", setAside)}.");

            if (!File.Exists(save))
            {
                // Killed before the first game was ever saved; nothing can be lost yet.
                Assert.True(lastTick < 0, $"{what} left no save, though tick {lastTick} had been saved.");
                continue;
            }

            var tick = LoadedTick(save, Path.Combine(Folder, "check" + kill), what);
            Assert.True(tick >= lastTick, $"{what} left tick {tick} after tick {lastTick}.");
            newer += tick > lastTick ? 1 : 0;
            lastTick = tick;
        }

        log.WriteLine($"{Kills} kills, {newer} after a newer save, {insideSaves} inside a save; last tick {lastTick}.");

        // Runs killed before their first save keep the last game as it was; enough others must
        // have saved for the kills to have struck a game that was saving.
        Assert.True(newer >= Kills / 3, $"Only {newer} of {Kills} runs lived to save a newer game.");

        // The last kill's save starts a game that plays a round and quits as usual.
        var last = GameProcess.Run(Arguments(WriteScript("one-round.txt", BuildAndDemolish(rounds: 1)), data));
        Assert.True(last.ExitCode == 0, last.ToString());
        Assert.True(LoadedTick(save, Path.Combine(Folder, "check-last"), "The last run") >= lastTick, "The last run saved an older game.");
    }

    // Waits for the next save to begin (its temporary file appears), then for the strike, so the
    // kill lands inside it; false when the game ended meanwhile. Polled without sleeping: a
    // save's write takes about a millisecond.
    private static bool AwaitSave(string temp, Process game, TimeSpan strike)
    {
        var waited = Stopwatch.StartNew();
        while (!File.Exists(temp) && waited.Elapsed < SaveWait)
        {
            if (game.HasExited)
            {
                return false;
            }
        }

        var seen = Stopwatch.StartNew();
        while (seen.Elapsed < strike)
        {
            Thread.SpinWait(20);
        }

        return true;
    }

    // What a start keeps beside the save when it finds no game there: damaged, empty or of
    // another version (the daily backups are named by their date alone).
    private static List<string> SetAside(string data) =>
        !Directory.Exists(data) ? [] : Directory.EnumerateFiles(data, SaveFile.FILE_NAME + "_*")
            .Select(path => Path.GetFileName(path))
            .Where(name => name.Length > SaveFile.FILE_NAME.Length + 1 && char.IsLetter(name[SaveFile.FILE_NAME.Length + 1]))
            .ToList();

    private static string[] Arguments(string script, string data) =>
        ["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", data];

    // One round demolishes the field beside the trading post (an empty one counts, so a run may
    // begin with it whatever the last kill left there) and builds a lumberjack, which costs
    // nothing, on it again: two player actions, each saved half a second later. The dialog keeps
    // the building last chosen, so only a run's first round taps it twice, to choose it and then
    // to take it to the map.
    private static IEnumerable<string> BuildAndDemolish(int rounds)
    {
        yield return "wait 3";
        for (var round = 0; round < rounds; round++)
        {
            yield return "tapwidget CornerMenu/Construction";
            yield return "wait 0.1";
            yield return "tapwidget Options/Demolish";
            yield return "wait 0.1";
            yield return "tapfield 1 0";
            yield return "tapwidget ConstructionBar/Bar/Destructing/Buttons/Confirm";
            yield return "wait 0.6";
            yield return "tapwidget CornerMenu/Construction";
            yield return "wait 0.1";
            if (round == 0)
            {
                yield return "tapwidget Buildings/Entry[1]";
                yield return "wait 0.1";
            }

            yield return "tapwidget Buildings/Entry[1]";
            yield return "wait 0.1";
            yield return "tapfield 1 0";
            yield return "tapwidget ConstructionBar/Bar/Constructing/Buttons/Confirm";
            yield return "wait 0.6";
        }
    }

    private string WriteScript(string name, IEnumerable<string> lines)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Loads a copy of the save the way the game does, in a data folder of its own with the wall
    /// clock where the save left it, and returns the tick it holds; fails naming the load error.
    /// </summary>
    private static long LoadedTick(string save, string folder, string what)
    {
        var bytes = File.ReadAllBytes(save);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SaveFile.MainPath(folder), bytes);
        JsonObject? clock = null;
        try
        {
            clock = JsonNode.Parse(bytes)?[SaveFile.KEY_TIME] as JsonObject;
        }
        catch (JsonException ex)
        {
            Assert.Fail($"{what} left a save that is not whole: {ex.Message}");
        }

        Assert.True(clock is not null, $"{what} left a save without a clock.");
        var left = BinaryDateTime.ToUtcInstant(clock["offline_time"]!.GetValue<long>(), TimeZoneInfo.Local);
        using (var host = new GameHost(folder, startUtc: left).Start())
        {
            Assert.True(
                GameManager.IsRunning && host.Game.LoadGameLoadedSomething && !host.Game.HasDamagedSave,
                $"{what} left a save that does not load: {host.Game.LoadFromJsonException?.Message ?? "it holds no game"}.");
        }

        return clock["current_tick"]!.GetValue<long>();
    }
}
