using Archipel.Foundation;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>The settings: the version, the languages to pick from, and the reset and quit buttons, both of which ask first.</summary>
public sealed class SettingsPresenter : IDialogPresenter
{
    private readonly UIManager shell;
    private readonly LiveBindingManager bindings = LiveBindingManager.Require;
    private readonly Dictionary<string, Action> languageEvents = [];
    private readonly Action resetPrompt;
    private readonly Action quitPrompt;

    public SettingsPresenter(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
        resetPrompt = ShowResetPrompt;
        quitPrompt = shell.Prompt.ShowClose;
    }

    public EnumDialog Dialog => EnumDialog.Settings;

    /// <summary>Asks whether to throw the colony away and start afresh; confirming closes the screens and starts a new game.</summary>
    public void ShowResetPrompt() =>
        shell.Prompt.Show(
            Trans.Translate("Strings", "Settings/Reset/Prompt"),
            Trans.Translate("Strings", "Settings/Reset/Submit"),
            () =>
            {
                shell.CloseAll();
                bindings.Root.T("Game").FireLiveBindingEvent("Reset");
            });

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var settings = root.T("Settings");
        settings.UpdateString(AppVersion.Text(), "Version");

        // Both ask first: a stray click must not end the session or the colony.
        settings.UpdateEvent(resetPrompt, "OnResetGame");
        settings.UpdateEvent(quitPrompt, "OnQuit");

        // The language list is the translations' own; a scene made without them has no settings to show.
        var translations = TranslationManager.Require;
        settings.UpdateString(Helper.CapitalizeFirstLetter(LocaleDropdown.NativeName(translations.CurrentLanguage)), "Language");
        settings.UpdateList(translations.AvailableLanguages, (element, code) =>
        {
            if (!languageEvents.TryGetValue(code, out var select))
            {
                select = () => translations.SetCurrentLanguage(code);
                languageEvents[code] = select;
            }

            element.UpdateString(Helper.CapitalizeFirstLetter(LocaleDropdown.NativeName(code)), "Name");
            element.UpdateString(code, "Code");
            element.UpdateBool(code == translations.CurrentLanguage, "IsSelected");
            element.UpdateEvent(select, "OnSelect");
        }, "Languages");
    }
}
