using Archipel.Autoplay;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tool;

/// <summary>The archipelago command: a large game of a seed, built by the construction rules and saved.</summary>
public static class ArchipelagoTool
{
    /// <summary>Builds <paramref name="islands"/> islands with <paramref name="buildings"/> buildings in all and saves the game to <paramref name="outFile"/>.</summary>
    public static int Run(int islands, int buildings, int seed, string outFile, string contentFolder, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(outFile);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var folder = Path.Combine(Path.GetTempPath(), "archipel-tool", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var log = new MemoryLog();
            // The game ends now, as if built until a moment ago.
            var start = DateTime.UtcNow - TimeSpan.FromSeconds(LargeArchipelago.PLAYED_SECONDS);
            using var host = new GameHost(folder, seed: seed, startUtc: start, log: log, contentFolder: contentFolder);
            host.Start();
            var report = LargeArchipelago.Build(host, islands, buildings, seed);
            host.Quit();
            var saved = host.SavedBytes();
            if (saved.Length == 0)
            {
                error.WriteLine("archipel-tool: the archipelago could not be saved.");
                return Program.EXIT_FAILURE;
            }

            AtomicFile.WriteAllBytes(Path.GetFullPath(outFile), saved);
            foreach (var line in report.Lines())
            {
                output.WriteLine(line);
            }

            output.WriteLine("Warnings: " + log.Messages(LogLevel.Warning).Count() + ", errors: " + log.Messages(LogLevel.Error).Count());
            output.WriteLine("Saved " + outFile + " (" + saved.Length + " bytes).");
            return Program.EXIT_OK;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A scratch folder left in the temporary folder is harmless.
            }
        }
    }
}
