/*
 * Calls the tool's Program.Run inside the test process, with string writers in place of the
 * console, and checks the exit code, the message and what is left in the scratch folder. The local
 * Run helper returns all three results as a tuple, and a test picks those it needs. Where a
 * refusal is tested on real files, a successful run comes first, so the later failure can only
 * come from what the test changed.
 */
using System.Diagnostics;

namespace Archipel.Tool.Tests;

/// <summary>The tool's command lines: a wrong one is refused with the reason before anything is read or written.</summary>
public sealed class CommandLineTests : ScratchFolderTest
{
    /// <summary>
    /// The hours are tried just past the limit (169 against 168), far past it and below zero. NaN
    /// is neither below 0 nor above 168, so a check for those two alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("advance|SAVE|--hours|1e300", "--hours needs a number of hours from 0 to 168")]
    [InlineData("advance|SAVE|--hours|169", "--hours needs a number of hours from 0 to 168")]
    [InlineData("advance|SAVE|--hours|-1", "--hours needs")]
    [InlineData("advance|SAVE|--hours|NaN", "--hours needs")]
    [InlineData("advance|SAVE", "advance needs --hours H.")]
    [InlineData("autoplay|--hours|1|--out|OUT|--sessions|5", "--sessions needs --away HOURS")]
    [InlineData("autoplay|--hours|1|--out|OUT|--away|3", "--away needs --sessions MINUTES")]
    [InlineData("autoplay|--hours|1e9|--out|OUT", "--hours needs a number of hours from 0 to a year")]
    [InlineData("archipelago|--islands|16|--out|OUT", "--islands needs a whole number from 1 to 15")]
    [InlineData("frobnicate", "unknown command")]
    public void AWrongCommandLineIsRefusedWithItsReason(string line, string reason)
    {
        var save = Path.Combine(Folder, "SaveData.dat");
        var output = Path.Combine(Folder, "out.dat");
        // Attribute values must be constants, so SAVE and OUT stand for paths known only at run
        // time: "advance|SAVE|--hours|169" becomes four arguments, the second being the save's
        // full path.
        var args = line.Split('|').Select(arg => arg switch { "SAVE" => save, "OUT" => output, _ => arg }).ToArray();

        var (code, _, error) = Run(args);

        Assert.Equal(Program.EXIT_USAGE, code);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // The save never existed, so a complaint about the hours instead of a missing file shows
        // that the arguments are checked first.
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void AdvanceRefusesToReplaceSomethingOtherThanAFile()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var save = Path.Combine(Folder, "SaveData.dat");
        // A real save of 0.05 hours, three minutes, leaves the output path as the only thing to
        // refuse.
        Assert.Equal(Program.EXIT_OK, Run(["autoplay", "--hours", "0.05", "--out", save]).Code);
        var pipe = Path.Combine(Folder, "pipe");
        using (var mkfifo = Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
        }

        var (code, _, error) = Run(["advance", save, "--hours", "1", "--out", pipe]);

        Assert.Equal(Program.EXIT_FAILURE, code);
        Assert.Contains(pipe + " is not a regular file", error, StringComparison.Ordinal);
        // The pipe is still there and no temporary file was left beside it. Ordinal order puts the
        // capital S before the small p.
        Assert.Equal([save, pipe], Directory.GetFileSystemEntries(Folder).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void ValidateContentNamesAMissingLayout()
    {
        var content = Path.Combine(Folder, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // The content is copied with its subfolders so that the deletion below does not touch the
        // folder other tests may read.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // The untouched copy must pass first; otherwise the later fault need not come from the
        // deleted layout.
        Assert.Equal(Program.EXIT_OK, Run(["validate-content", "--content-dir", content]).Code);
        File.Delete(Path.Combine(content, "ui", "loading.json"));

        var (code, output, _) = Run(["validate-content", "--content-dir", content]);

        Assert.Equal(Program.EXIT_FAILURE, code);
        Assert.Contains("FAULT      ui/loading.json, $: [layout] the file is missing", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Separate writers let a test tell which stream carried a message: refusals are looked for in
    /// the error text, content faults in the output.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
