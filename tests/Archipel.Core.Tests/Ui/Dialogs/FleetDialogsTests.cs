/*
 * Sets up two ship types, a shipyard on the active island, two ships at home and a second island
 * to travel to, and then builds the interface over them. Tests reach a dialog through Open, which
 * follows a route the game itself offers, and press its nodes with the pointer. They then check
 * both the open dialog and the state held by the ship and shipyard managers. The order in which
 * ships and islands are created matters, since the tests address them by index.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.Tests.Ui.Host;
using Archipel.Ui;
using Archipel.Ui.Input;
using Archipel.Ui.Widgets;
using Archipel.World;

namespace Archipel.Tests.Ui.Dialogs;

/// <summary>
/// The shipped shipyard, fleet and ship dialogs, built as the window builds them and pressed
/// through the pointer: a shipyard offering the small merchant, and two ships at home, one loaded.
/// </summary>
public sealed class FleetDialogsTests : ShippedDialogTest
{
    private readonly TranslationManager translations;
    private readonly ShipManager fleet;
    private readonly ShipyardManager shipyards;
    private readonly Shipyard shipyard;
    private readonly Island far;

    public FleetDialogsTests()
        : base(ScenePart.Translation | ScenePart.Notifications)
    {
        translations = TranslationManager.Require;
        fleet = ShipManager.Require;
        shipyards = ShipyardManager.Require;
        var small = new ShipData
        {
            Type = EnumShip.SmallMerchant,
            Icon = "ships/SmallMerchant",
            Cost = [new ResourceItem(EnumResource.Coin, 500)],
            BuildCost = [new ResourceItem(EnumResource.Wood, 20), new ResourceItem(EnumResource.Plank, 30)],
        };
        var big = new ShipData { Type = EnumShip.BigMerchant, Icon = "ships/BigMerchant", StorageSlots = 4, OriginalStorageSize = 80, TravelSpeed = 1.25f };
        // The two types serve different tests: the yard below offers the small merchant alone,
        // while both types have a ship in the fleet.
        shipyards.RawShips = [small, big];
        far = MakeIsland(4, 4);
        far.Name = "Windsand";
        // Added after the active island, so it comes second among the travel targets.
        Islands.Islands.Add(far);

        var yard = Define(new GameEntityData { Identifier = "Shipyard", Components = [new Shipyard { AvailableShips = [EnumShip.SmallMerchant] }] });
        Assert.True(Active.InstantiateToGrid(yard, new GridCoordinate(1, 1)).TryGetComponent<Shipyard>(out var placed));
        shipyard = placed!;

        Active.Storage.Transact(EnumResource.Wood, 60);
        // Creation order fixes the indices used below: the loaded Gull is Ships[0] and the empty
        // Morning Fortune is Ships[1].
        shipyards.CreateShip(small, Active, "Gull").LoadResource(EnumResource.Wood, 30);
        shipyards.CreateShip(big, Active, "Morning Fortune");
        BuildInterface();
    }

    public static TheoryData<string, EnumDialog> Screens => new()
    {
        { "en", EnumDialog.Shipyard },
        { "de", EnumDialog.Shipyard },
        { "en", EnumDialog.Ships },
        { "de", EnumDialog.Ships },
        { "en", EnumDialog.Ship },
        { "de", EnumDialog.Ship },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheDialogsTextsFitTheirBoxes(string language, EnumDialog dialog)
    {
        translations.SetCurrentLanguage(language);
        Open(dialog);

        var labels = Dialog(dialog.ToString()).GetComponentsInChildren<TextLabel>().Where(l => l.Text.Length > 0).ToList();
        // Without this check, a dialog that failed to fill its lists could pass with no text to
        // measure.
        Assert.NotEmpty(labels);
        Assert.Empty(ShippedInterface.Overflowing(labels, Scene.Platform.TextMeasurer));
    }

    [Fact]
    public void AShipsLineOpensItAndItsSlotsTabsAndIslandsAnswerThePointer()
    {
        Open(EnumDialog.Ships);
        // The ships are grouped by island; the first group is the active island's, where both
        // ships lie.
        var lines = Shown(Dialog("Ships").Find("Frame/Body/Content/Islands")!.Children[0].FindChild("Ships")!);
        Assert.Equal(["Gull", "Morning Fortune"], lines.Select(line => Text(line.Find("Text/Head/Name")!)));

        // A tap on an empty slot of a line opens its ship, as a tap anywhere else on the line.
        Click(Shown(lines[1].Find("Text/Slots")!)[0]);
        Frame();
        Assert.Equal(EnumDialog.Ship, Ui.OpenDialogIdentifier);
        Assert.Same(fleet.Ships[1], fleet.SelectedShip);
        // Closing the ship leads back to the fleet list, so the lines found earlier can be pressed
        // again without reopening it.
        Ui.CloseDialog();
        Frame();

        Click(lines[0]);
        Frame();
        Assert.Equal(EnumDialog.Ship, Ui.OpenDialogIdentifier);
        Assert.Same(fleet.Ships[0], fleet.SelectedShip);
        var ship = Dialog("Ship");
        var name = ship.Find("Frame/Body/Content/Top/Text/Name")!;
        Assert.Equal("Gull", name.GetComponent<InputField>()!.Text);

        // A new name is taken when the typing ends.
        Click(name);
        Pointer.Process(new InputFrame { ScreenWidth = 1080, ScreenHeight = 1920, PressedKeys = InputKey.Backspace });
        Type("ls");
        Assert.Equal("Gull", fleet.Ships[0].Name);
        Pointer.Process(new InputFrame { ScreenWidth = 1080, ScreenHeight = 1920, PressedKeys = InputKey.Enter });
        Assert.Equal("Gulls", fleet.Ships[0].Name);

        // The loaded slot goes back to the island in one tap of the whole amount.
        Click(Shown(ship.Find("Frame/Body/Content/Slots")!)[0]);
        Frame();
        Assert.False(fleet.Ships[0].HasCargo);

        Click(ship.Find("Frame/Body/Content/Tabs/Travel")!);
        Frame();
        var targets = Shown(ship.Find("Frame/Body/Content/TravelTab/Targets")!);
        // The island where the ship lies is listed too, so index 1 is the far one. Choosing it
        // moves the ship there and returns to the fleet list.
        Assert.Equal(["Test", "Windsand"], targets.Select(target => Text(target.Find("Name")!)));
        Click(targets[1]);
        Frame();
        Assert.Same(far, fleet.Ships[0].Island);
        Assert.Equal(EnumDialog.Ships, Ui.OpenDialogIdentifier);
    }

    [Fact]
    public void TheShipyardOrdersThePickedTypeOnlyWhenItCanBePaid()
    {
        Open(EnumDialog.Shipyard);
        var dialog = Dialog("Shipyard");
        var order = dialog.Find("Frame/Body/Content/Selected/Bottom/Order")!;
        Assert.False(order.GetComponent<Button>()!.Interactable);

        // Exactly the small merchant's price of 500 coins, so the button must accept a balance
        // equal to the cost. Its state follows a frame later.
        GlobalResourceManager.GlobalStorage.Transact(EnumResource.Coin, 500);
        Frame();
        Assert.True(order.GetComponent<Button>()!.Interactable);
        Click(order);
        Frame();

        Assert.True(shipyard.IsProducing);
        Assert.Equal(EnumDialog.None, Ui.OpenDialogIdentifier);
        // The order closes the dialog, so the production state is read from the bound node and not
        // from a widget.
        Assert.True(Node("Selection", "Shipyard", "IsProducing").LastBoolValue);
    }

    /// <summary>
    /// Opens a dialog along with the state it depends on. The shipyard needs its field's menu
    /// opened first, and the ship dialog is opened from the fleet list with the first ship, which
    /// is what closing it returns to. The last check stops a test early if another dialog ended up
    /// open.
    /// </summary>
    private void Open(EnumDialog dialog)
    {
        switch (dialog)
        {
            case EnumDialog.Shipyard:
                Ui.OpenFieldMenu(shipyard.Field!);
                shipyards.OpenShipyardDialog(shipyard);
                break;
            case EnumDialog.Ship:
                Ui.OpenDialog(EnumDialog.Ships);
                fleet.Ships[0].OpenShipDialog();
                break;
            default:
                Ui.OpenDialog(dialog);
                break;
        }

        // Lists within lists: each level's items start a frame after the level above.
        Frame();
        Frame();
        Assert.Equal(dialog, Ui.OpenDialogIdentifier);
    }

    private static List<SceneObject> Shown(SceneObject list) => [.. list.Children.Where(child => child.ActiveSelf)];

    private static string Text(SceneObject label) => label.GetComponent<TextLabel>()!.Text;
}
