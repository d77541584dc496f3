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
        // Reports come at any moment, before the dialog is made and after it is destroyed at shutdown.
        ErrorManager.Instance?.ShowException(exception, context);
    }
}
