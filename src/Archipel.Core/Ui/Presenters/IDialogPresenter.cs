using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The model of one dialog: what the shell publishes into the tree while that dialog is open. The
/// shell opens, closes and republishes dialogs; what a dialog shows lives only in its presenter.
/// </summary>
public interface IDialogPresenter
{
    /// <summary>The dialog this presenter publishes; its panel is named after it and "Dialog".</summary>
    EnumDialog Dialog { get; }

    /// <summary>The dialog was opened; called before its first publish of this visit.</summary>
    void Opened();

    /// <summary>Publishes the dialog's model under <paramref name="root"/>; called every frame while the dialog is open.</summary>
    void Publish(LiveBindingEventTreeNode root);
}
