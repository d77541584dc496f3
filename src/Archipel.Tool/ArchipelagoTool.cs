using Archipel.Autoplay;
using Archipel.Platform;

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
        // The game ends now, as if built until a moment ago.
        var start = DateTime.UtcNow - TimeSpan.FromSeconds(LargeArchipelago.PLAYED_SECONDS);
        return ScratchGame.MakeAndSave("archipelago", seed, start, contentFolder, outFile, error, (host, log) =>
        {
            var report = LargeArchipelago.Build(host, islands, buildings, seed);
            return saved =>
            {
                foreach (var line in report.Lines())
                {
                    output.WriteLine(line);
                }

                output.WriteLine("Warnings: " + log.Messages(LogLevel.Warning).Count() + ", errors: " + log.Messages(LogLevel.Error).Count());
                output.WriteLine("Saved " + outFile + " (" + saved.Length + " bytes).");
            };
        });
    }
}
