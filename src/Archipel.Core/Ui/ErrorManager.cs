using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Ui;

/// <summary>
/// The error dialog's model: the text of the unexpected errors seen so far, published under
/// "Error" ("Message", "IsShown", "CanSetAside", "SaveFolderHint") with the dialog's actions
/// ("OnSend", "OnClose", "OnOpenSaveFolder", "OnSetAside"). Sending goes through
/// <see cref="SendHandler"/>: the game mails the text and opens the save folder beside the mail.
/// The game's life cycle does not call the dialog: the dialog listens to what it reports
/// (<see cref="Listen"/>).
/// </summary>
public sealed class ErrorManager : Singleton<ErrorManager>
{
    /// <summary>The longest text kept; the first errors are the telling ones, so later text is cut.</summary>
    public const int MAX_MESSAGE_LENGTH = 2000;

    public const string SEND_SUBJECT = "Unexpected Error";

    public const string SEND_BODY_PREFIX = "Error message:\n\n";

    private readonly LiveBindingManager bindings = LiveBindingManager.Require;
    private bool publishing;

    // The game is composed after the dialog (so a failing composition is shown too) and handed over
    // by the composition; a scene without the game's life cycle (the dialog's own tests) keeps none.
    private GameManager? game;

    public ErrorManager()
    {
        Publish();
    }

    /// <summary>Raised after the text changed and the dialog was asked to show it.</summary>
    public event Action<ErrorManager>? OnErrorShown;

    /// <summary>The dialog's text, at most <see cref="MAX_MESSAGE_LENGTH"/> characters.</summary>
    public string ErrorMessage { get; private set; } = "";

    /// <summary>Whether the dialog should be on screen.</summary>
    public bool IsShown { get; private set; }

    /// <summary>
    /// Sends the save with a subject and a body (mail or share sheet); set by the window. Without
    /// one, sending only logs that it cannot be done here.
    /// </summary>
    public Action<string, string>? SendHandler { get; set; }

    /// <summary>Sets the dialog's text, or adds to it, cuts it to its first 2000 characters and shows the dialog.</summary>
    public void ShowError(string error, bool append = false)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (publishing)
        {
            // A listener of the dialog failed while we published; reporting that again would loop.
            Log.Error("Error while showing an error: " + error);
            return;
        }

        var text = append && ErrorMessage.Length > 0 ? ErrorMessage + "\n" + error : error;
        ErrorMessage = Cut(text);
        IsShown = true;
        Publish();
        OnErrorShown?.Invoke(this);
    }

    /// <summary>Adds an unexpected exception to the dialog: its message, its stack, and the stack that reported it.</summary>
    public void ShowException(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ShowError(Describe(exception, context) + ";" + exception.StackTrace + ";" + Environment.StackTrace, append: true);
    }

    /// <summary>Closes the dialog; the text stays for the next time it opens.</summary>
    public void HideError()
    {
        if (!IsShown)
        {
            return;
        }

        IsShown = false;
        Publish();
    }

    /// <summary>Closes the dialog and forgets its text, once what it told of is dealt with.</summary>
    public void ClearError()
    {
        ErrorMessage = "";
        IsShown = false;
        Publish();
    }

    /// <summary>Hands the save and the error text to the window to be sent.</summary>
    public void SendError()
    {
        if (SendHandler is null)
        {
            Log.Warning("Sending the error report is not available here.");
            return;
        }

        SendHandler(SEND_SUBJECT, SEND_BODY_PREFIX + ErrorMessage);
    }

    /// <summary>
    /// Shows what the game's life cycle reports and offers its actions (the save folder, setting a
    /// damaged save aside, sending the report); once, for the game of this scene. The composition
    /// calls it as soon as it has made the game.
    /// </summary>
    public void Listen(GameManager lifeCycle)
    {
        ArgumentNullException.ThrowIfNull(lifeCycle);
        if (game is not null)
        {
            return;
        }

        game = lifeCycle;
        lifeCycle.Errors.Reported += (text, append) => ShowError(text, append);
        lifeCycle.Errors.Resolved += ClearError;
        SendHandler ??= lifeCycle.Support.SendErrorReport;
    }

    // Whether a damaged save waits can change after the dialog opened (the load fails, then tells).
    public override void Update(float deltaTime) =>
        bindings.Root.T("Error").UpdateBool(game?.HasDamagedSave ?? false, "CanSetAside");

    private void OpenSaveFolder() => game?.OpenSavegameFolder();

    // Only a failed load has a damaged save to set aside; otherwise the running game stays.
    private void SetAsideAndStartNew() => game?.SetDamagedSaveAsideAndStartNewGame();

    private static string Describe(Exception exception, string? context)
    {
        var text = exception.GetType().Name + ": " + exception.Message;
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += " ---> " + inner.GetType().Name + ": " + inner.Message;
        }

        return context is null ? text : context + ": " + text;
    }

    private static string Cut(string text)
    {
        if (text.Length <= MAX_MESSAGE_LENGTH)
        {
            return text;
        }

        // Never leave half of a surrogate pair at the end.
        var length = char.IsHighSurrogate(text[MAX_MESSAGE_LENGTH - 1]) ? MAX_MESSAGE_LENGTH - 1 : MAX_MESSAGE_LENGTH;
        return text[..length];
    }

    private void Publish()
    {
        publishing = true;
        try
        {
            var node = bindings.Root.T("Error");
            node.UpdateString(ErrorMessage, "Message");
            node.UpdateBool(IsShown, "IsShown");
            node.UpdateEvent(SendError, "OnSend");
            node.UpdateEvent(HideError, "OnClose");
            node.UpdateEvent(OpenSaveFolder, "OnOpenSaveFolder");
            node.UpdateEvent(SetAsideAndStartNew, "OnSetAside");
            node.UpdateBool(game?.HasDamagedSave ?? false, "CanSetAside");
            node.UpdateString(Trans.Translate("Strings", "ErrorDialog/SaveFolderHint"), "SaveFolderHint");
        }
        finally
        {
            publishing = false;
        }
    }
}
