using System.Globalization;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>
/// "Upgrade": a building with an upgrade offers it as a house offers the next tier's house, with the
/// new building's price and a button that is live only while the price can be paid. A building
/// whose component names no target shows nothing.
/// </summary>
public sealed class UpgradeSection : IFieldPanelSection
{
    /// <summary>The button's text for an upgrade that names none of its own.</summary>
    public const string DEFAULT_TEXT = "FieldPanel/Upgrade";

    private readonly UIManager shell;
    private readonly Action upgrade;

    public UpgradeSection(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
        upgrade = UpgradeSelectedBuilding;
    }

    public void Publish(LiveBindingEventTreeNode selection, GameEntity? entity)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var node = selection.T("Upgrade");
        var offer = entity is not null && entity.TryGetComponent<Upgrade>(out var found) && found.HasUpgrade ? found : null;
        node.UpdateBool(offer is not null);
        if (offer is null)
        {
            return;
        }

        node.UpdateBool(offer.CanUpgrade, "CanUpgrade");
        node.UpdateString(offer.UpgradeText.Length > 0 ? Trans.Translate("Buildings", offer.UpgradeText) : Trans.Translate("Strings", DEFAULT_TEXT), "Text");
        node.UpdateList(offer.UpgradesTo!.PayableCost, (element, item) => item.UpdateLiveBindings(element), "Cost");
        node.UpdateEvent(upgrade, "OnUpgrade");
    }

    // The button is off while the price cannot be paid; a press that comes anyway says what is short and changes nothing.
    private void UpgradeSelectedBuilding()
    {
        if (shell.SelectedField is not { Object: { } entity } field || !entity.TryGetComponent<Upgrade>(out var offer) || offer.UpgradesTo is not { } target)
        {
            return;
        }

        if (!offer.CanUpgrade)
        {
            var missing = target.PayableCost.Where(line => !GlobalResourceManager.CanPay(line))
                .Select(line => GlobalResourceManager.MissingAmountToPay(line.Resource, line.Amount).ToString(CultureInfo.InvariantCulture) + " " + line.Resource).ToList();
            Log.Warning("The upgrade to " + target.Identifier + " cannot be paid: short of " + (missing.Count > 0 ? string.Join(", ", missing) : "its whole price") + ".");
            return;
        }

        if (offer.ExecuteUpgrade() is not null)
        {
            shell.OnPlayerAction();
            shell.SelectField(field);
        }
    }
}
