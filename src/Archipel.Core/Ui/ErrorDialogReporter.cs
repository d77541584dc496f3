using Archipel.Platform;

namespace Archipel.Ui;

/// <summary>
/// The game's error reporter: every unexpected exception is logged, and once the scene has an
/// <see cref="ErrorManager"/> it is also shown in the error dialog.
/// </summary>
public sealed class ErrorDialogReporter : IErrorReporter
{
    public void Report(Exception exception, string context)
    {
        Log.Exception(exception, context);
        // The reporter serves the whole process: before the error dialog is composed (content that
        // fails to load) and after it is gone (shutdown) the log is the only place to report to.
        ErrorManager.Instance?.ShowException(exception, context);
    }
}
