using System.Globalization;
using System.Text;
using System.Threading;

namespace Archipel.Platform;

/// <summary>
/// The desktop's log: every line goes to the console and, with a time stamp and level, to
/// "archipel.log" in the data folder. The previous run's log is kept as "archipel.prev.log", so
/// the run that crashed can still be read after the game was started again.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FILE_NAME = "archipel.log";
    public const string PREVIOUS_FILE_NAME = "archipel.prev.log";

    private readonly IWallClock clock;
    private readonly TextWriter console;
    private readonly Lock gate = new();
    private StreamWriter? file;

    /// <summary>Starts a new log file in <paramref name="dataFolder"/>; without one, logs to the console only.</summary>
    public FileLog(string dataFolder, IWallClock? clock = null, TextWriter? console = null)
    {
        this.clock = clock ?? new SystemWallClock();
        this.console = console ?? Console.Out;
        FilePath = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(dataFolder);
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, Path.Combine(dataFolder, PREVIOUS_FILE_NAME), overwrite: true);
            }

            file = new StreamWriter(
                new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read),
                new UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
            {
                // Each line reaches the disk at once, so a crash loses nothing already logged.
                AutoFlush = true,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            this.console.WriteLine("[Warning] Cannot write the log file " + FilePath + ": " + ex.Message);
        }
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        var stamp = clock.LocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = stamp + " [" + level + "] " + message;

        // The save file is parsed on a worker thread, which may log too.
        lock (gate)
        {
            console.WriteLine(line);
            if (file is null)
            {
                return;
            }

            try
            {
                file.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                file = null;
                console.WriteLine("[Warning] Stopped writing the log file: " + ex.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
