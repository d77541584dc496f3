using System.Globalization;
using Archipel.Presentation;
using Archipel.Ui.Notifications;

namespace Archipel.Ui.Presenters;

/// <summary>
/// What fell due while the game was away where the device could not show it: the dialog opens by
/// itself on the return and lists each notification once, with the time it was meant for.
/// </summary>
public sealed class MissedNotificationsPresenter : IDialogPresenter
{
    private readonly NotificationManager notifications;
    private readonly Action dismiss;
    private List<PendingNotification> shown = [];

    public MissedNotificationsPresenter(UIManager shell, NotificationManager notifications)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(notifications);
        this.notifications = notifications;
        dismiss = shell.CloseDialog;
        notifications.MissedNotificationsAdded += () => shell.OpenDialog(EnumDialog.MissedNotifications);
    }

    public EnumDialog Dialog => EnumDialog.MissedNotifications;

    /// <summary>The notifications the open dialog lists.</summary>
    public IReadOnlyList<PendingNotification> Shown => shown;

    /// <summary>Takes what was missed into the dialog: once seen, however the dialog is closed, it is not listed again.</summary>
    public void Opened()
    {
        shown = [.. notifications.MissedNotifications];
        notifications.DismissMissedNotifications();
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("MissedNotifications");
        node.UpdateEvent(dismiss, "OnDismiss");
        node.UpdateList(shown, (element, notification) =>
        {
            element.UpdateString(notification.Title, "Title");
            element.UpdateString(notification.Text, "Text");
            element.UpdateString(TimeText(notification.FireTime), "Time");
        }, "Items");
    }

    // As the chosen language writes a date and time, not as the machine's locale would; the narrow
    // spaces some languages put before "PM" are not in the game's font.
    private static string TimeText(DateTime local)
    {
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(TranslationManager.Require.CurrentLanguage);
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }

        return local.ToString("g", culture).Replace('\u202F', ' ').Replace('\u00A0', ' ');
    }
}
