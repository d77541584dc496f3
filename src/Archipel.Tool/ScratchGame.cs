using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tool;

/// <summary>
/// A new headless game in a scratch folder of its own, made by a command and saved through the
/// game's own save to the file the player named; the scratch folder goes afterwards.
/// </summary>
internal static class ScratchGame
{
    /// <summary>
    /// Starts a game of <paramref name="seed"/> at <paramref name="startUtc"/>, lets <paramref name="make"/>
    /// play it, quits and writes the save to <paramref name="outFile"/>; <paramref name="make"/> returns
    /// what to print once the file is written.
    /// </summary>
    public static int MakeAndSave(
        string what,
        int seed,
        DateTime startUtc,
        string contentFolder,
        string outFile,
        TextWriter error,
        Func<GameHost, MemoryLog, Action<byte[]>> make)
    {
        var folder = Path.Combine(Path.GetTempPath(), "archipel-tool", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var log = new MemoryLog();
            using var host = new GameHost(folder, seed: seed, startUtc: startUtc, log: log, contentFolder: contentFolder);
            host.Start();
            var report = make(host, log);
            host.Quit();
            var saved = host.SavedBytes();
            if (saved.Length == 0)
            {
                error.WriteLine("archipel-tool: the " + what + " could not be saved.");
                return Program.EXIT_FAILURE;
            }

            AtomicFile.WriteAllBytes(Path.GetFullPath(outFile), saved);
            report(saved);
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
