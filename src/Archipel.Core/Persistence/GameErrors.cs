using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Persistence;

/// <summary>
/// Where the life cycle reports what went wrong with a save, a load or an import: each report is
/// logged here and raised as <see cref="Reported"/>, which the error dialog listens to. The life
/// cycle never calls the dialog itself. Nothing here may throw: it runs while the game is
/// already failing, and an error's stack trace may be missing or odd.
/// </summary>
public sealed class GameErrors
{
    public const string SAVE_ERROR = "Error on saving game!";
    public const string LOAD_ERROR = "Error on loading game!";
    public const string IMPORT_ERROR = "Error on importing game!";

    /// <summary>Shown when the damaged save can be neither renamed nor copied; no new game starts over it.</summary>
    public const string SET_ASIDE_ERROR = "The damaged save could not be set aside, so no new game was started over it.";

    private const int StackTraceChunkLength = 200;

    /// <summary>The text to show, and whether it adds to the text already shown instead of replacing it.</summary>
    public event Action<string, bool>? Reported;

    /// <summary>What was reported is dealt with (the damaged save was set aside): the shown text can go.</summary>
    public event Action? Resolved;

    /// <summary>A save could not be written; the last save is still whole.</summary>
    public void SaveFailed(Exception error)
    {
        Attempt(() =>
        {
            Log.Error(SAVE_ERROR);
            Log.Exception(error);
        });
        Raise(SAVE_ERROR + "\n\n" + error.Message, append: false);
    }

    /// <summary>A save could not be loaded: logged with its stack in chunks, and shown.</summary>
    public void LoadFailed(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var trace = SafeStackTrace(error);
        Attempt(() =>
        {
            Log.Error(LOAD_ERROR);
            Log.Error(error.ToString());
            Log.Error("Aaaargh");
            if (trace.Length > 0)
            {
                foreach (var chunk in Helper.Chunks(trace, StackTraceChunkLength))
                {
                    Log.Error(chunk);
                }
            }
        });
        Raise(error.Message + "\n\n" + trace, append: false);
    }

    /// <summary>An import was refused or failed before anything of the running game was replaced.</summary>
    public void ImportFailed(string message)
    {
        Attempt(() => Log.Error(IMPORT_ERROR + " " + message));
        Raise(IMPORT_ERROR + "\n\n" + message, append: false);
    }

    /// <summary>The damaged save could not be set aside, so what would have replaced it did not happen.</summary>
    public void SetAsideFailed() => Raise(SET_ASIDE_ERROR, append: true);

    /// <summary>The damaged save the shown error told of was set aside.</summary>
    public void Resolve() => Attempt(() => Resolved?.Invoke());

    private void Raise(string text, bool append) => Attempt(() => Reported?.Invoke(text, append));

    private static void Attempt(Action action)
    {
        try
        {
            action();
        }
        catch (Exception)
        {
            // Reporting an error must never become a second failure.
        }
    }

    private static string SafeStackTrace(Exception error)
    {
        try
        {
            return error.StackTrace ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }
}
