/*
 * Shows the `House` component of the entity it is given and handles the press of the upgrade
 * button. `Publish` fills the "House" node afresh at each call, or only switches it off when there
 * is no house. The button does not remember that entity: its handler asks the shell which field is
 * selected at the moment of the press.
 */
using System.Globalization;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>"House": who lives there, whether more are moving in, how content they are, and the next tier's house.</summary>
public sealed class HouseSection : IFieldPanelSection
{
    private readonly UIManager shell;
    private readonly Action upgrade;

    public HouseSection(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
        upgrade = UpgradeSelectedHouse;
    }

    public void Publish(LiveBindingEventTreeNode selection, GameEntity? entity)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var node = selection.T("House");
        var house = entity is not null && entity.TryGetComponent<House>(out var found) ? found : null;
        node.UpdateBool(house is not null);
        if (house is null)
        {
            return;
        }

        node.UpdateSprite(house.Data.Tier.Icon(), "Icon");
        node.UpdateString(house.CurrentPopulation.ToString(CultureInfo.InvariantCulture) + "/" + house.MaxPopulation.ToString(CultureInfo.InvariantCulture), "FillString");
        // The order decides: a full house reads as full whatever `IsGrowing` says, and a null
        // `IsGrowing` falls through to the text for nobody moving.
        var moving = house.IsFull ? "FieldPanel/House/Full"
            : house.IsGrowing == true ? "FieldPanel/House/MovingIn"
            : house.IsGrowing == false ? "FieldPanel/House/MovingOut"
            : "FieldPanel/House/NoMoving";
        node.UpdateString(Trans.Translate("Strings", moving), "MovingText");
        PublishSatisfaction(node, "BasicText", "FieldPanel/House/BasicSatisfaction", house.LastBasicNeedsSatisfaction);
        PublishSatisfaction(node, "LuxusText", "FieldPanel/House/LuxusSatistfaction", house.LastLuxuryNeedsSatisfaction);
        node.UpdateBool(house.HasUpgrade, "HasUpgrade");
        node.UpdateBool(house.CanUpgrade, "CanUpgrade");
        // A house with no next tier publishes an empty cost list instead of skipping the update.
        var cost = house.UpgradesTo?.PayableCost ?? [];
        node.UpdateList(cost, (element, item) => item.UpdateLiveBindings(element), "Cost");
        node.UpdateEvent(upgrade, "OnUpgrade");
    }

    private static void PublishSatisfaction(LiveBindingEventTreeNode node, string key, string text, Rational satisfaction)
    {
        // One key carries two values, a flag and a text: a satisfaction of one half gives false
        // and "50%", and one gives true and "100%".
        node.UpdateBool(satisfaction >= Rational.one, key);
        var percent = (int)(satisfaction * 100);
        node.UpdateString(Trans.TranslateFormat("Strings", text, percent.ToString(CultureInfo.InvariantCulture) + "%"), key);
    }

    private void UpgradeSelectedHouse()
    {
        // Everything is checked again here because the selection and `CanUpgrade` may have changed
        // since the last publish.
        if (shell.SelectedField is not { Object: { } entity } field || !entity.TryGetComponent<House>(out var house) || !house.CanUpgrade)
        {
            return;
        }

        // A null result ends the press with no player action reported and the selection untouched.
        if (house.Upgrade() is not null)
        {
            shell.OnPlayerAction();
            shell.SelectField(field);
        }
    }
}
