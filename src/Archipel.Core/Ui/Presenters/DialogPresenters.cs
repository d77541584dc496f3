using Archipel.Archipelago;
using Archipel.Military;
using Archipel.Production;
using Archipel.Shipping;
using Archipel.Ui.Notifications;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The presenters of the shell's dialogs, by dialog. A new dialog is a presenter, a layout and one
/// line in <see cref="ForGame"/>; the shell itself does not change.
/// </summary>
public sealed class DialogPresenters
{
    private readonly Dictionary<EnumDialog, IDialogPresenter> presenters = [];

    /// <summary>The dialogs that have a presenter, in the order they were added.</summary>
    public IReadOnlyCollection<EnumDialog> Dialogs => presenters.Keys;

    /// <summary>The presenters of every dialog the game has a model for; their managers are taken now, so a missing one fails here.</summary>
    public static DialogPresenters ForGame(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        var construction = ConstructionManager.Require;
        var presenters = new DialogPresenters();
        presenters.Add(new PopulationPresenter());
        presenters.Add(new IslandStoragePresenter());
        presenters.Add(new ConstructionPresenter(construction));
        presenters.Add(new SettingsPresenter(shell));
        presenters.Add(new GarrisonPresenter());
        var battles = BattleManager.Require;
        presenters.Add(new BattlePreparationPresenter(battles, GarrisonManager.Require));
        presenters.Add(new BattleResultPresenter(battles, shell.Scene.Platform.RealTime));
        presenters.Add(new IslandsPresenter(shell));
        presenters.Add(new IslandSellPresenter(shell));
        presenters.Add(new IslandSearchPresenter(shell));
        var fleet = ShipManager.Require;
        var islands = IslandManager.Require;
        presenters.Add(new ShipyardPresenter(shell, ShipyardManager.Require));
        presenters.Add(new ShipsPresenter(shell, fleet, islands));
        presenters.Add(new ShipPresenter(shell, fleet));

        // A scene composed without notifications (the interface's own tests) has nothing to list.
        if (NotificationManager.Instance is { } notifications)
        {
            presenters.Add(new MissedNotificationsPresenter(shell, notifications));
        }

        return presenters;
    }

    /// <summary>Adds the presenter of a dialog; a dialog has one presenter only.</summary>
    public void Add(IDialogPresenter presenter)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        if (!presenters.TryAdd(presenter.Dialog, presenter))
        {
            throw new InvalidOperationException("The " + presenter.Dialog + " dialog already has a presenter.");
        }
    }

    /// <summary>The presenter of <paramref name="dialog"/>, or null for a dialog without a model.</summary>
    public IDialogPresenter? Find(EnumDialog dialog) => presenters.GetValueOrDefault(dialog);

    /// <summary>The one presenter of type <typeparamref name="T"/>; fails when there is none.</summary>
    public T Get<T>()
        where T : IDialogPresenter =>
        presenters.Values.OfType<T>().FirstOrDefault()
            ?? throw new InvalidOperationException("No dialog is presented by " + typeof(T).Name + ".");
}
