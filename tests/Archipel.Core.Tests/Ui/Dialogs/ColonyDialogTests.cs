/*
 * Runs a launched game with a colony and the shipped interface over it, and compares what the
 * dialogs show with what the managers and the active island hold. The constructor launches the
 * game, builds the colony and then the interface, because the interface is built over the live
 * UIManager. Tests change the game or press a button, call Frame so that the change reaches the
 * widgets, and then read labels and states by scene path. Expected values come mostly from game
 * data, so the tests survive a change of prices or caps but not a renamed node.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Tests.Hosting;
using Archipel.Tests.Ui.Host;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;
using Archipel.World;

namespace Archipel.Tests.Ui.Dialogs;

/// <summary>
/// The shipped construction, population and garrison dialogs and the construction bar, built as the
/// window builds them over a running game with real content, and driven through their buttons.
/// </summary>
public sealed class ColonyDialogTests : HostTest
{
    private readonly GameHost game;
    private readonly SceneObject root;
    private readonly Canvas canvas;

    public ColonyDialogTests()
    {
        game = Launch();
        BuildColony(game);
        (root, canvas, _) = ShippedInterface.Build(UIManager.Instance!, DialogLayouts.ReadFolder(ShippedInterface.ContentFolder));
        Frame();
    }

    private static UIManager Shell => UIManager.Instance!;

    private static ConstructionManager Construction => ConstructionManager.Instance!;

    [Fact]
    public void TheConstructionDialogListsTheTabPricesInRedWhereShortAndTakesThePickedBuildingToTheBar()
    {
        var storage = game.ActiveIsland.Storage;
        // Transact takes a difference, so this leaves exactly two wood whatever the colony started
        // with: a balance of 50 would be changed by -48.
        storage.Transact(EnumResource.Wood, 2 - storage.Balance(EnumResource.Wood));
        Shell.OpenDialog(EnumDialog.Construction);
        Frame();

        var content = Dialog("Construction").Find("Frame/Body/Content")!;
        var entries = content.Find("Buildings")!.Children.Where(c => c.ActiveSelf).ToList();
        // The sequences are compared in order, so the dialog must list the tab's buildings in the
        // order PlacementRules gives them, with no other active children in the list.
        var expected = PlacementRules.BuildingsOfTab(GameEntityPrefabManager.Instance!.Entities, EnumPopulationTier.Vantler);
        Assert.Equal(expected.Select(b => b.DisplayName), entries.Select(e => Text(e, "Body/Name")));

        // Two wood pays for the hut but not for the fisher; the forester waits for more vantlers.
        var hut = Entry(entries, "VantlerHouse");
        var fisher = Entry(entries, "Fisher");
        // The hut's price has the normal dark text colour and the fisher's the red for a shortage.
        // PriceColour reads the first listed cost, so these checks rest on wood being that cost
        // for both.
        Assert.Equal(new Colour(0x3B / 255f, 0x2A / 255f, 0x1A / 255f, 1f), PriceColour(hut));
        Assert.Equal(new Colour(0xB3 / 255f, 0x26 / 255f, 0x1E / 255f, 1f), PriceColour(fisher));
        var forester = Entry(entries, "Forester");
        var prefab = GameEntityPrefabManager.Instance!.GetGameEntityPrefab("Forester")!;
        Assert.True(forester.Find("Body/Locked")!.ActiveSelf);
        Assert.False(forester.Find("Body/Costs")!.ActiveSelf);
        Assert.Equal(prefab.UnlockAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(forester, "Body/Locked/Amount"));

        // The first tap shows the building below the list, the button there takes it to the map.
        Assert.True(hut.GetComponent<Button>()!.Click());
        Frame();
        var footer = Dialog("Construction").Find("Frame/Footer")!;
        Assert.True(footer.Find("Detail")!.ActiveInHierarchy);
        Assert.Equal(Text(hut, "Body/Name"), Text(footer, "Detail/Top/Text/Name"));
        Assert.True(footer.Find("Detail/Bottom/Build")!.GetComponent<Button>()!.Click());
        Frame();

        Assert.False(Shell.IsDialogOpen);
        Assert.True(Construction.IsConstructing);
        var bar = root.Find("Game/ConstructionBar/Bar")!;
        Assert.True(bar.ActiveInHierarchy);
        Assert.Equal(Text(hut, "Body/Name"), Text(bar, "Constructing/Building/Text/Name"));
        var confirm = bar.Find("Constructing/Buttons/Confirm")!.GetComponent<Button>()!;
        // With no field chosen there is nothing to confirm. The same button object is kept and
        // pressed after SelectField, once a frame has enabled it.
        Assert.False(confirm.IsInteractable);

        // The field is taken out of the lazy query before building; afterwards it is occupied, and
        // FreeLand would no longer return it.
        var field = FreeLand().First();
        Construction.SelectField(field);
        Frame();
        Assert.True(confirm.Click());
        Frame();
        Assert.Equal("VantlerHouse", field.Object?.Prefab.Identifier);
        Assert.False(bar.ActiveInHierarchy);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheBarSwitchesToDemolitionAndItsConfirmationTearsTheMarkedBuildingDown()
    {
        var field = FreeLand().First();
        game.Build("Lumberjack", field.Coordinate);
        // The building is placed directly, but the bar is opened in construction mode, because
        // demolition is reached here through a button that belongs to that mode.
        Construction.BeginConstruction(GameEntityPrefabManager.Instance!.GetGameEntityPrefab("Lumberjack")!);
        Frame();
        var bar = root.Find("Game/ConstructionBar/Bar")!;
        Assert.True(bar.Find("Constructing/Buttons/Demolish")!.GetComponent<Button>()!.Click());
        Frame();

        Assert.True(Construction.IsDestructing);
        Assert.False(bar.Find("Constructing")!.ActiveSelf);
        var confirm = bar.Find("Destructing/Buttons/Confirm")!.GetComponent<Button>()!;
        Assert.False(confirm.IsInteractable);
        Construction.SelectField(field);
        Frame();
        Assert.True(confirm.Click());
        Frame();

        Assert.Null(field.Object);
        Assert.False(bar.ActiveInHierarchy);
    }

    [Fact]
    public void ThePopulationDialogShowsTheTiersHousesNeedsAndTheIslandsMood()
    {
        game.Build("VantlerHouse", FreeLand().First().Coordinate);
        Frame();
        // Time passes after the house is built, so the people and needs may have moved by amounts
        // that depend on the content. The checks below therefore read them from the game instead
        // of fixing numbers.
        game.AdvanceOnline(3);
        Shell.OpenDialog(EnumDialog.Population);
        Frame();

        var content = Dialog("Population").Find("Frame/Body/Content")!;
        var tiers = content.Find("Tiers")!.Children;
        Assert.Equal(PopulationManager.Instance!.PopulationTierDatas.Count, tiers.Count);
        var vantlers = tiers[0];
        Assert.Equal("1", Text(vantlers, "Header/Houses/Value"));
        var tier = game.ActiveIsland.Population.PopulationTiers[0];
        Assert.Equal(tier.CurrentPopulation + "/" + tier.MaxPopulation, Text(vantlers, "Header/People/Value"));
        var needs = vantlers.Find("Details/Basic/Needs")!.Children.Where(c => c.ActiveSelf).ToList();
        // The needs list holds the consumed goods first and the effects after them. The Take below
        // relies on that order to match the bars with the goods.
        Assert.Equal(tier.BasicNeeds.ConsumedResources.Count + tier.BasicNeeds.Data.Effects.Count, needs.Count);

        // Each good's bar shows how well it is met; the mood is said in words.
        Assert.Equal(
            tier.BasicNeeds.ConsumedResources.Select(c => c.Satisfaction()),
            needs.Take(tier.BasicNeeds.ConsumedResources.Count).Select(n => n.Find("Bar/Fill")!.GetComponent<Image>()!.FillAmount));
        var level = game.ActiveIsland.Population.SatisfactionLevel;
        Assert.Equal(Trans.Translate("Strings", "Population/Mood/" + level), Text(content, "Mood/Text"));

        // The colonists are the next tier to reach, and say how.
        Assert.False(vantlers.Find("HowToGet")!.ActiveSelf);
        // With a house of the first tier alone, the second tier shows how it is reached in place
        // of its details.
        Assert.True(tiers[1].Find("HowToGet")!.ActiveSelf);
        Assert.False(tiers[1].Find("Details")!.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheGarrisonSliderSetsHowManyAreRecruitedAndALockedTypeSaysWhatItNeeds()
    {
        GlobalResourceManager.GlobalStorage.Transact(EnumResource.Coin, 1000);
        Shell.OpenDialog(EnumDialog.Garrison);
        Frame();

        var content = Dialog("Garrison").Find("Frame/Body/Content")!;
        var garrison = GarrisonManager.Instance!;
        var militia = garrison.GetUnitData(EnumUnit.Militia);
        var slider = content.Find("Selected/Recruit/Amount/Slider")!.GetComponent<Slider>()!;
        // Integer division gives the number of whole recruits the coins pay for: at a price of 30,
        // 1000 coins would give 33. The check counts just the coins added above, so the global
        // storage must not already hold enough to pay for one more.
        Assert.Equal(1000 / militia.Cost[0].Amount, (int)slider.MaxValue);

        // The slider's value reaches GarrisonManager and the price tag follows it, so both are
        // read after a frame.
        slider.Value = 3;
        Frame();
        Assert.Equal(3, garrison.UnitsToRecruit);
        Assert.Equal((3 * militia.Cost[0].Amount).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(content, "Selected/Recruit/Bottom/Cost/PriceTag/Amount"));
        Assert.True(content.Find("Selected/Recruit/Bottom/Recruit")!.GetComponent<Button>()!.Click());
        Frame();
        // The recruits stand on the island after the frames alone, with no game time advanced in
        // between.
        Assert.Equal(3, game.ActiveIsland.Units.UnitCount(EnumUnit.Militia));
        var rows = content.Find("Units")!.Children;
        // Rows follow the order of UnitList, with the militia first; the locked type's row is
        // found below by the same order.
        Assert.Equal("3/" + game.ActiveIsland.Units.GetUnitStorage(EnumUnit.Militia)!.Cap, Text(rows[0], "Count"));

        // A type whose building does not stand yet shows what it needs instead of the recruitment.
        var locked = game.ActiveIsland.Units.UnitList.Select(item => item.Data).First(data => !data.IsUnlocked);
        var row = rows[game.ActiveIsland.Units.UnitList.ToList().FindIndex(item => item.Type == locked.Type)];
        Assert.True(row.GetComponent<Button>()!.Click());
        Frame();
        Assert.False(content.Find("Selected/Recruit")!.ActiveSelf);
        Assert.True(content.Find("Selected/Locked")!.ActiveSelf);
        Assert.Equal(Trans.TranslateFormat("Strings", "Garrison/UnlockText", locked.UnlockBuilding!.DisplayName), Text(content, "Selected/Locked/Text/Requires"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("en", EnumDialog.Construction)]
    [InlineData("de", EnumDialog.Construction)]
    [InlineData("en", EnumDialog.Population)]
    [InlineData("de", EnumDialog.Population)]
    [InlineData("en", EnumDialog.Garrison)]
    [InlineData("de", EnumDialog.Garrison)]
    public void TheDialogsAndTheBarFitTheirTextsInBothLanguages(string language, EnumDialog dialog)
    {
        // The interface is already built at this point, so its texts must follow a language change
        // made afterwards.
        TranslationManager.Instance!.SetCurrentLanguage(language);
        GlobalResourceManager.GlobalStorage.Transact(EnumResource.Coin, 1000);
        game.Build("VantlerHouse", FreeLand().First().Coordinate);
        Frame();
        game.AdvanceOnline(3);
        Shell.OpenDialog(dialog);
        if (dialog == EnumDialog.Construction)
        {
            // A building picked, so that the detail below the list shows too.
            Construction.SelectBuilding(GameEntityPrefabManager.Instance!.GetGameEntityPrefab("VantlerHouse")!);
        }

        Frame();
        // ToList measures the dialog now. The query is lazy, and the construction started below
        // changes what is on screen.
        var overflowing = Overflowing(Dialog(dialog.ToString())).ToList();
        if (dialog == EnumDialog.Construction)
        {
            // The bar shows one mode at a time and hidden labels are left out of the measuring, so
            // it is measured once constructing and once destructing, with a frame after each
            // switch.
            Construction.BeginConstruction(GameEntityPrefabManager.Instance!.GetGameEntityPrefab("VantlerHouse")!);
            Frame();
            overflowing.AddRange(Overflowing(root.Find("Game/ConstructionBar")!));
            Construction.BeginDestruction();
            Frame();
            overflowing.AddRange(Overflowing(root.Find("Game/ConstructionBar")!));
        }

        Assert.Empty(overflowing);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Returns the visible, non-empty labels that do not fit, prefixed with the current language so
    /// that a failure tells which translation is too long. A panel without such labels fails at
    /// once, since a closed dialog would otherwise pass with nothing measured.
    /// </summary>
    private IEnumerable<string> Overflowing(SceneObject panel)
    {
        var measurer = game.Platform.TextMeasurer;
        var labels = panel.GetComponentsInChildren<TextLabel>().Where(l => l.Text.Length > 0 && l.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(labels);
        return ShippedInterface.Overflowing(labels, measurer).Select(l => language() + l);

        static string language() => TranslationManager.Instance!.CurrentLanguage + ": ";
    }

    /// <summary>
    /// Dialog nodes are named after their enum value: "Garrison" leads to
    /// Dialogs/GarrisonDialog/Garrison. The language test passes the enum's ToString here, so
    /// renaming either side breaks the lookup.
    /// </summary>
    private SceneObject Dialog(string name) => root.Find("Game/DialogContainer/Dialogs/" + name + "Dialog/" + name)!;

    /// <summary>
    /// Finds the entry by the name it shows in the current language. Single throws when no entry or
    /// more than one carries that name.
    /// </summary>
    private static SceneObject Entry(List<SceneObject> entries, string identifier)
    {
        var name = GameEntityPrefabManager.Instance!.GetGameEntityPrefab(identifier)!.DisplayName;
        return entries.Single(e => Text(e, "Body/Name") == name);
    }

    /// <summary>
    /// Reads the first price of the list; further costs of the same building are not looked at.
    /// </summary>
    private static Colour PriceColour(SceneObject entry) =>
        entry.Find("Body/Costs/List")!.Children[0].Find("Amount")!.GetComponent<TextLabel>()!.Color;

    private static string Text(SceneObject under, string path) => under.Find(path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Fields that can take a building now. The query runs anew on each enumeration, so building on
    /// a field removes it from later results.
    /// </summary>
    private IEnumerable<GridField> FreeLand() =>
        game.ActiveIsland.Grid.Values.Where(f => f.IsBuildableLand && f.IsUnlocked && f.Object is null && f.CanBeConstructionTarget);

    // The game publishes, new objects start and the widgets are laid out, as in window frames;
    // lists inside list items fill a frame after their item starts.
    private void Frame()
    {
        // Within a round the game publishes first and the scene objects update after it, so
        // widgets see the new values in the same round. Four rounds let nested lists fill up, and
        // the layout runs once at the end over the finished tree.
        for (var i = 0; i < 4; i++)
        {
            game.Frame();
            SceneObjectRegistry.Of(game.Scene).Update(GameHost.FRAME_SECONDS);
        }

        canvas.Layout();
    }
}
