using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>The confirmation prompt over everything: one question at a time, and what confirming it does.</summary>
public sealed class PromptPresenter
{
    private readonly LiveBindingManager bindings = LiveBindingManager.Require;
    private Action? action;

    // Quitting belongs to the game's life cycle, composed after the shell and handed over by it; a
    // scene without one (the interface tests) keeps none.
    private GameManager? game;

    public bool IsOpen => action is not null;

    /// <summary>Asks whether to quit the game.</summary>
    public void ShowClose() =>
        Show(
            Trans.Translate("Strings", "ConfirmationDialog/Content/Close"),
            Trans.Translate("Strings", "ConfirmationDialog/Submit/Close"),
            Quit);

    /// <summary>Shows the prompt; <paramref name="onSubmit"/> runs when the player confirms.</summary>
    public void Show(string content, string submit, Action onSubmit)
    {
        ArgumentNullException.ThrowIfNull(onSubmit);
        action = onSubmit;
        var node = bindings.Root.T("Prompt");
        node.UpdateString(content, "Content");
        node.UpdateString(submit, "Submit");
        node.UpdateBool(true, "IsOpen");
    }

    public void Close()
    {
        action = null;
        bindings.Root.UpdateBool(false, "Prompt", "IsOpen");
    }

    /// <summary>Closes the prompt and runs what it asked about.</summary>
    public void Submit()
    {
        var confirmed = action;
        Close();
        confirmed?.Invoke();
    }

    /// <summary>Takes the game's life cycle, which quitting ends.</summary>
    public void Attach(GameManager lifeCycle)
    {
        ArgumentNullException.ThrowIfNull(lifeCycle);
        game = lifeCycle;
    }

    /// <summary>Publishes the prompt's buttons, once.</summary>
    public void PublishButtons(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.UpdateEvent(Close, "Prompt", "OnClose");
        root.UpdateEvent(Submit, "Prompt", "OnSubmit");
    }

    private void Quit()
    {
        if (game is not null)
        {
            game.QuitGame();
        }
        else
        {
            Log.Warning("Quitting needs the game's life cycle.");
        }
    }
}
