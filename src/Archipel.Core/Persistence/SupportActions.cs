using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Persistence;

/// <summary>
/// What the player can hand to the developer or the system: a mail to the support address, the
/// error report, the save file, the save folder; and the once-per-game request for a rating.
/// </summary>
public sealed class SupportActions
{
    /// <summary>Overrides the support address of the translation tables ("Game/SupportMail").</summary>
    public const string PREFERENCE_SUPPORT_MAIL = "Game.SupportMail";

    public const string DEFAULT_MAIL_SUBJECT = "Greetings developer of the Solarchs";

    private readonly IGameDevice device;
    private readonly IPreferences preferences;
    private readonly SaveStore store;
    private readonly GameRoutines routines;

    internal SupportActions(IGameDevice device, IPreferences preferences, SaveStore store, GameRoutines routines)
    {
        this.device = device;
        this.preferences = preferences;
        this.store = store;
        this.routines = routines;
    }

    /// <summary>Whether this game asked for a rating already; saved with the game.</summary>
    public bool RatingPromptWasShown { get; set; }

    /// <summary>Offers the main save file to the player to pass on.</summary>
    public void SendSaveGame(string subject, string body) => device.ShareFile(store.MainFilePath, subject ?? "", body ?? "");

    /// <summary>Opens a mail to the support address, every part of the link escaped; a malformed address opens nothing.</summary>
    public void SendMailRaw(string subject = DEFAULT_MAIL_SUBJECT, string body = "")
    {
        var address = SupportAddress();
        if (MailLink.Build(address, subject, body) is not { } url)
        {
            Log.Warning(string.IsNullOrWhiteSpace(address) ? "No support address is set." : "The support address \"" + address + "\" is not a plain mail address.");
            return;
        }

        device.OpenUrl(url);
    }

    /// <summary>
    /// Reports an error by mail and opens the save folder beside it: a mail link cannot carry
    /// the save, so the player attaches it from there.
    /// </summary>
    public void SendErrorReport(string subject, string body)
    {
        SendMailRaw(subject, body);
        OpenSavegameFolder();
    }

    /// <summary>The support address: the preference when set, else the translation tables'.</summary>
    public string SupportAddress()
    {
        var configured = preferences.HasKey(PREFERENCE_SUPPORT_MAIL) ? preferences.GetString(PREFERENCE_SUPPORT_MAIL) : "";
        return string.IsNullOrWhiteSpace(configured) ? Trans.Translate("Strings", "Game/SupportMail") : configured.Trim();
    }

    /// <summary>Opens the data folder in the system's file manager; the path is escaped as a file link.</summary>
    public void OpenSavegameFolder() => device.OpenUrl(new Uri(Path.GetFullPath(store.DataFolder)).AbsoluteUri);

    /// <summary>Once per game: asks for a store rating after <paramref name="delay"/> seconds.</summary>
    public void ShowRatingPrompt(float delay)
    {
        if (RatingPromptWasShown)
        {
            return;
        }

        RatingPromptWasShown = true;
        routines.Start(RatingPromptRoutine(delay));
    }

    private static IEnumerable<object?> RatingPromptRoutine(float delay)
    {
        yield return GameRoutines.Wait(delay);

        // No store review service is wired on this platform yet; the request is noted.
        Log.Info("Rating prompt requested.");
    }
}
