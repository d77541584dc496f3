/*
 * Checks a log that writes each line to a console writer and to a file, and that keeps the file of
 * the run before under a second name. Time comes from a fake clock, so whole lines can be
 * compared.
 */
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tests.Platform;

public sealed class FileLogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "archipel-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void LinesGoToConsoleAndFileAndThePreviousRunIsKept()
    {
        // The clock holds 14:07:09.250 UTC in a zone two hours ahead, so the lines must show the
        // local time 16:07:09.250.
        var clock = new FakeWallClock(new DateTime(2026, 3, 5, 14, 7, 9, 250, DateTimeKind.Utc), TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2"));
        var console = new StringWriter();
        using (var first = new FileLog(folder, clock, console))
        {
            first.Write(LogLevel.Error, "first run\nwith a second line");
        }

        using (var second = new FileLog(folder, clock, console))
        {
            second.Write(LogLevel.Warning, "second run");
            // Read while the log is still open, so the line must reach the file without waiting
            // for Dispose. The first run's text must be gone from it.
            Assert.Equal(
                "2026-03-05 16:07:09.250 [Warning] second run" + Environment.NewLine,
                ReadShared(Path.Combine(folder, "archipel.log")));
        }

        Assert.Equal(
            "2026-03-05 16:07:09.250 [Error] first run\nwith a second line" + Environment.NewLine,
            File.ReadAllText(Path.Combine(folder, "archipel.prev.log")));
        Assert.Contains("[Warning] second run", console.ToString());
        Assert.Contains("[Error] first run", console.ToString());
    }

    [Fact]
    public void WithoutAWritableFolderItLogsToTheConsoleOnly()
    {
        Directory.CreateDirectory(folder);
        var notAFolder = Path.Combine(folder, "file");
        // A plain file stands where the folder should be, so no log file can be created inside it.
        File.WriteAllText(notAFolder, "");
        var console = new StringWriter();

        using var log = new FileLog(notAFolder, console: console);
        log.Write(LogLevel.Information, "still here");

        Assert.Contains("Cannot write the log file", console.ToString());
        Assert.Contains("[Information] still here", console.ToString());
    }

    /// <summary>
    /// Allows for the log's open write handle. File.ReadAllText shares for reading only and would
    /// be refused on Windows.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
