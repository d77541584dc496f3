using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Threading;
using Archipel.Persistence;

namespace Archipel.Tool.Tests;

/// <summary>
/// A game killed at any moment while it plays and saves leaves a save that loads, and the game in
/// it is never older than one saved before: a child process soaks a game in one data folder and is
/// killed at random, again and again, each time going on with what the last one left.
/// </summary>
public sealed class CrashConsistencyTests : ScratchFolderTest
{
    private const int Kills = 12;

    [Fact]
    public void AGameKilledWhileItSavesLeavesASaveThatLoadsAndNeverGoesBack()
    {
        var data = Path.Combine(Folder, "data");
        var random = new Random(11);
        var lastTick = -1L;
        var saves = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using (var child = Soak(data))
            {
                // Long enough, now and then, for the start and a day's session with its saves.
                Thread.Sleep(random.Next(200, kill % 3 == 0 ? 6000 : 2500));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            var save = SaveFile.MainPath(data);
            if (!File.Exists(save))
            {
                // Killed before the first game was ever saved; nothing can be lost yet.
                Assert.Equal(-1, lastTick);
                continue;
            }

            saves++;
            var copy = Path.Combine(Folder, "copy.dat");
            File.Copy(save, copy, overwrite: true);
            using (var output = new StringWriter())
            using (var error = new StringWriter())
            {
                Assert.True(Program.Run(["check", copy], output, error) == Program.EXIT_OK, "kill " + kill + " left a save that does not load: " + error);
            }

            var tick = JsonNode.Parse(File.ReadAllBytes(save))!["GameTimeManager"]!["current_tick"]!.GetValue<long>();
            Assert.True(tick >= lastTick, "kill " + kill + " left tick " + tick + " after " + lastTick);
            lastTick = tick;
        }

        Assert.True(saves > Kills / 2, "only " + saves + " of " + Kills + " runs lived to save");
    }

    private static Process Soak(string data)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "archipel-tool.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "exec", tool, "soak", "--days", "30", "--session", "5", "--data-dir", data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var child = Process.Start(start)!;
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }
}
