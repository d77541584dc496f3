namespace Archipel.Platform;

/// <summary>
/// The game's log. Lines go to the current scene's log; with no scene (a tool starting up, a
/// test without a fixture) they go to standard error, so nothing is ever lost silently.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its type, message and stack trace as one error line.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message)
    {
        var log = Scene.Current?.Platform.Log;
        if (log is not null)
        {
            try
            {
                log.Write(level, message);
                return;
            }
            catch (Exception)
            {
                // A broken log must never take the game down with it; fall through to stderr.
            }
        }

        Console.Error.WriteLine($"[{level}] {message}");
    }
}
