/*
 * Drives the UI shell through map taps, holds and published button events, then checks the game
 * state, the field panel and the tinted range. The inherited fixture supplies the shell, the
 * active island and helpers that define prefabs and place them on the grid. Tests change fields or
 * buffers first, then call the shell, and read results either from its properties or from the last
 * values on the binding tree. Published values need an open panel, and where the test calls
 * Update, a frame as well. The range tests mostly ask ComputeRangeDisplay directly and look up
 * single fields in its answer.
 */
using Archipel.Economy;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Tests.Ui;

/// <summary>Taps and long presses on the map, the field panel and the range overlay.</summary>
public sealed class UIManagerFieldTests : UiTest
{
    /// <summary>
    /// The output buffer holds 4 wood, so stocking 4 makes the building full and 3 leaves it one
    /// short. The tap tests rest on that difference.
    /// </summary>
    private GameEntityData Woodcutter() => Define("Woodcutter", Buffers(outputs: [(EnumResource.Wood, 4)]));

    // ---- Taps -------------------------------------------------------------------------------------

    [Fact]
    public void ATapOnAFullBuildingOnlyCollectsAndTheNextTapOpensItsPanel()
    {
        // Place returns the building's component of the requested type, so the test can fill the
        // very buffer the tap will look at.
        var storage = Place<InternalStorage>(Active, Woodcutter(), 2, 2);
        storage.OutputResources.Transact(EnumResource.Wood, 4);

        Ui.ExecuteFieldClick(Field(Active, 2, 2).Position);
        // The first tap moves all 4 wood from the building to the island's storage and goes no
        // further, so the panel stays shut.
        Assert.Equal(4, Active.Storage.Balance(EnumResource.Wood));
        Assert.Equal(0, storage.OutputResources.Balance(EnumResource.Wood));
        Assert.False(Ui.IsSelectionOpen);

        // The buffer is empty now, so the same tap no longer collects and falls through to opening
        // the panel.
        Ui.ExecuteFieldClick(Field(Active, 2, 2).Position);
        Assert.True(Ui.IsSelectionOpen);
        Assert.Same(Field(Active, 2, 2), Ui.SelectedField);
    }

    /// <summary>
    /// With 3 of 4 wood the building is not full, so the tap opens the panel and the goods stay in
    /// the buffer. Part-filled slots are collected from the panel instead.
    /// </summary>
    [Fact]
    public void ATapOnABuildingThatIsNotFullOpensItsPanelAndLeavesItsGoods()
    {
        var storage = Place<InternalStorage>(Active, Woodcutter(), 2, 2);
        storage.OutputResources.Transact(EnumResource.Wood, 3);

        Ui.ExecuteFieldClick(Field(Active, 2, 2).Position);

        Assert.True(Ui.IsSelectionOpen);
        Assert.Equal(3, storage.OutputResources.Balance(EnumResource.Wood));
    }

    /// <summary>
    /// One point lies past the far edge of the grid and one at negative coordinates, so the
    /// position lookup has to cope with misses on both sides.
    /// </summary>
    public static TheoryData<string, float, float> NothingThere => new()
    {
        { "off the grid", 40f, 40f },
        { "below the grid", -3f, -3f },
    };

    [Theory]
    [MemberData(nameof(NothingThere))]
    public void ATapOrHoldOffTheIslandDoesNothing(string name, float x, float y)
    {
        Ui.ExecuteFieldClick(new(x, y));
        Ui.ExecuteHoldField(new(x, y));

        // The row's name is passed as the failure message, which tells which point broke the rule.
        Assert.True(!Ui.IsDialogOpen && !Ui.IsSelectionOpen, name);
    }

    /// <summary>
    /// Being unrevealed and being locked are separate gates. A locked field ignores the tap at
    /// tutorial step 5, yet the same tap opens its panel at step 0.
    /// </summary>
    [Fact]
    public void AnUnrevealedFieldIgnoresTapsAndLockedOnesStayHiddenEarlyInTheTutorial()
    {
        Place<InternalStorage>(Active, Woodcutter(), 1, 1);
        Field(Active, 1, 1).IsRevealed = false;
        // ExecuteField takes the field itself and so leaves out the lookup by position that
        // ExecuteFieldClick needs.
        Ui.ExecuteField(Field(Active, 1, 1));
        Assert.False(Ui.IsSelectionOpen);

        Place<InternalStorage>(Active, Woodcutter(), 3, 3);
        Field(Active, 3, 3).IsUnlocked = false;
        Ui.TutorialStep = 5;
        Ui.ExecuteField(Field(Active, 3, 3));
        Assert.False(Ui.IsSelectionOpen);

        // Nothing but the tutorial step changes before the second tap, so the step alone accounts
        // for the different outcome.
        Ui.TutorialStep = 0;
        Ui.ExecuteField(Field(Active, 3, 3));
        Assert.True(Ui.IsSelectionOpen);
    }

    /// <summary>
    /// While constructing, a tap and a hold both add their field to the selection instead of
    /// opening a panel. The comparison also fixes the order: the fields stand in the order they
    /// were touched.
    /// </summary>
    [Fact]
    public void InConstructionModeTapsAndHoldsSelectTargetFields()
    {
        Construction.BeginConstruction(Define(new GameEntityData { Identifier = "House" }));

        Ui.ExecuteFieldClick(Field(Active, 1, 1).Position);
        Ui.ExecuteHoldField(Field(Active, 2, 1).Position);

        Assert.Equal([Field(Active, 1, 1), Field(Active, 2, 1)], Construction.SelectedFields);
        Assert.False(Ui.IsSelectionOpen);
    }

    /// <summary>
    /// Demolition turns a tap on a building into a mark on it. The hold that follows lands on free
    /// land and opens the panel, whereas a plain tap on free land opens the construction dialog.
    /// </summary>
    [Fact]
    public void InDemolitionModeATapMarksTheBuildingAndAHoldOutsideAnyModeOpensThePanel()
    {
        Place<InternalStorage>(Active, Woodcutter(), 2, 2);
        Construction.BeginDestruction();
        Ui.ExecuteFieldClick(Field(Active, 2, 2).Position);
        Assert.Equal([Field(Active, 2, 2)], Construction.SelectedFields);

        // The mode has to end before the hold, since the second half is about a hold outside any
        // mode.
        Construction.EndDestruction();
        Ui.ExecuteHoldField(Field(Active, 4, 4).Position);
        Assert.True(Ui.IsSelectionOpen);
        Assert.Same(Field(Active, 4, 4), Ui.SelectedField);
    }

    // ---- Field panel ------------------------------------------------------------------------------

    [Fact]
    public void ThePanelShowsABuildingsBuffersAndCollectsASlotOnTap()
    {
        // 3 of 4 wood keeps the slot part-filled, which lets the text show both balance and
        // capacity and proves that a slot can be collected before it is full.
        var storage = Place<InternalStorage>(Active, Woodcutter(), 2, 2);
        storage.OutputResources.Transact(EnumResource.Wood, 3);
        Ui.OpenFieldMenu(Field(Active, 2, 2));
        // Update runs one frame after opening, so the buffer values are on the tree before they
        // are read.
        Ui.Update(0.016f);

        var output = Node("Selection", "Production", "Output");
        Assert.True(Node("Selection", "Production").LastBoolValue);
        // The text is balance over capacity: 3 wood in a buffer for 4 reads "3/4".
        Assert.Equal("3/4", output.T("0", "FillString").LastStringValue);
        // The woodcutter has one output and no input, so the second output slot and the first
        // input slot are both published as hidden.
        Assert.False(output.T("1").LastBoolValue);
        Assert.False(Node("Selection", "Production", "Input", "0").LastBoolValue);
        Assert.False(Node("Selection", "House").LastBoolValue);

        // The slot's own event moves its 3 wood to the island, although a map tap at this level
        // would have left them.
        output.T("0", "OnClick").InvokeEvent();
        Assert.Equal(3, Active.Storage.Balance(EnumResource.Wood));
        Assert.Equal(0, storage.OutputResources.Balance(EnumResource.Wood));
    }

    /// <summary>
    /// The plank price is 4, so the rows sit exactly on the price and one below it. The last column
    /// then drives nearly every expectation in the test.
    /// </summary>
    public static TheoryData<string, int, bool> UpgradePrices => new()
    {
        { "paid in full", 4, true },
        { "a plank short", 3, false },
    };

    [Theory]
    [MemberData(nameof(UpgradePrices))]
    public void ABuildingWithAnUpgradeOffersItAndThePressPaysOrSaysWhatIsShort(string name, int planks, bool upgraded)
    {
        // The price is the target building's own Cost, not a figure on the Upgrade. Coins are paid
        // from the global balance and planks from the island's storage, and both rows hold 50
        // coins, so planks alone decide.
        var tavern = Define(new GameEntityData { Identifier = "Tavern", Cost = [new(EnumResource.Coin, 30), new(EnumResource.Plank, 4)] });
        var well = Define("Well", new Upgrade { UpgradesTo = tavern, UpgradeText = "Upgrade/Tavern" });
        Place<Upgrade>(Active, well, 2, 2);
        Global.Transact(EnumResource.Coin, 50);
        Active.Storage.Transact(EnumResource.Plank, planks);

        Ui.OpenFieldMenu(Field(Active, 2, 2));
        var offer = Node("Selection", "Upgrade");
        Assert.True(offer.LastBoolValue, name);
        Assert.Equal(upgraded, offer.T("CanUpgrade").LastBoolValue);
        Assert.Equal(Trans.Translate("Buildings", "Upgrade/Tavern"), offer.T("Text").LastStringValue);
        // Cost can hold chips that are not shown, so only those published as true are kept. Keying
        // them by resource also fails the test if two visible chips name the same good.
        var price = offer.T("Cost").Children.Where(chip => chip.LastBoolValue == true).ToDictionary(chip => (EnumResource)chip.T("Type").LastIntValue!.Value);
        // Both sides are sorted, so the order in which the chips appear does not matter.
        Assert.Equal(new[] { EnumResource.Coin, EnumResource.Plank }.Order(), price.Keys.Order());
        Assert.Equal(upgraded, price[EnumResource.Plank].T("CanPay").LastBoolValue);

        offer.T("OnUpgrade").InvokeEvent();

        // A refused press must leave the well standing, and a paid one puts the tavern on the same
        // field.
        Assert.Same(upgraded ? tavern : well, Field(Active, 2, 2).Object!.Prefab);
        // Paying leaves 50 - 30 = 20 coins. When planks are short the coins must stay at 50, so no
        // part of the price may be taken before the whole of it is known to be covered.
        Assert.Equal(upgraded ? 20 : 50, Global.Balance(EnumResource.Coin));
        Assert.Equal(upgraded ? 0 : planks, Active.Storage.Balance(EnumResource.Plank));
        // Exactly one of the two must hold: the upgrade happened, or a warning names the tavern
        // and the missing amount. With 3 of 4 planks that amount is "1 Plank".
        Assert.True(upgraded != Warnings.Any(line => line.Contains("Tavern", StringComparison.Ordinal) && line.Contains("1 Plank", StringComparison.Ordinal)), name);

        // The panel now shows what stands there: the tavern has no upgrade to offer.
        Assert.Equal(!upgraded, offer.LastBoolValue);
    }

    /// <summary>
    /// An Upgrade component alone is not enough to show the offer. With UpgradesTo left unset there
    /// is nothing to build, so the section is hidden.
    /// </summary>
    [Fact]
    public void AnUpgradeWithoutATargetOffersNothing()
    {
        Place<Upgrade>(Active, Define("Shed", new Upgrade()), 2, 2);

        Ui.OpenFieldMenu(Field(Active, 2, 2));

        Assert.False(Node("Selection", "Upgrade").LastBoolValue);
    }

    /// <summary>
    /// The middle column picks how the field is prepared and the last is the key expected in the
    /// "Strings" table. An empty ground changes nothing, so the field keeps its plain grass.
    /// </summary>
    public static TheoryData<string, string, string> EmptyFieldTexts => new()
    {
        { "grass", "", "TileGrass" },
        { "a clay deposit", "clay", "Deposit/Clay/SpotName" },
        { "fog", "hidden", "TileNone" },
    };

    [Theory]
    [MemberData(nameof(EmptyFieldTexts))]
    public void AnEmptyFieldIsNamedAfterItsGround(string name, string ground, string key)
    {
        var field = Field(Active, 3, 3);
        if (ground == "clay")
        {
            field.DepositType = EnumDeposit.Clay;
        }
        else if (ground == "hidden")
        {
            field.IsRevealed = false;
        }

        Ui.OpenFieldMenu(field);

        // The expected name goes through the same translation lookup, so the test holds whatever
        // language is active.
        Assert.True(Archipel.Presentation.Trans.Translate("Strings", key) == Node("Selection", "Name").LastStringValue, name);
        // With no building on the field there is nothing to copy, so the pipette stays off in each
        // row.
        Assert.False(Node("Selection", "CanBePipetted").LastBoolValue);
    }

    /// <summary>
    /// Opening the panel marks its field on the overlay. Closing through the published event must
    /// remove that mark and the selection together, or a tint would stay on the map with no panel
    /// to explain it.
    /// </summary>
    [Fact]
    public void ClosingThePanelClearsTheOverlayAndLeavesConstruction()
    {
        Ui.OpenFieldMenu(Field(Active, 2, 2));
        Assert.Equal(EnumSelectionState.Success, Ui.Overlay.Tiles[new(2, 2)].State);

        Node("FieldMenu", "OnClose").InvokeEvent();

        Assert.Empty(Ui.Overlay.Tiles);
        Assert.Null(Ui.SelectedField);
        Assert.False(Node("FieldMenu", "IsOpen").LastBoolValue);
    }

    /// <summary>
    /// Version lets a reader of the overlay tell whether its tiles differ from last time. Frames
    /// that recompute the same tiles must leave it alone.
    /// </summary>
    [Fact]
    public void TheOverlayCountsAsChangedOnlyWhenATileChanged()
    {
        Ui.OpenFieldMenu(Field(Active, 2, 2));
        Ui.Update(0.016f);
        // The baseline is taken after one full frame, so changes caused by opening the panel do
        // not count as changes later.
        var version = Ui.Overlay.Version;

        Ui.Update(0.016f);
        Assert.Equal(version, Ui.Overlay.Version);

        // Locking the field turns its tile from Success to Enemy, which is a real change and must
        // move the version.
        Field(Active, 2, 2).IsUnlocked = false;
        Ui.Update(0.016f);
        Assert.NotEqual(version, Ui.Overlay.Version);
    }

    /// <summary>
    /// Locked land gets its own state, but Enemy and Danger share one tint, so the two look alike
    /// on the map.
    /// </summary>
    [Fact]
    public void ALockedFieldIsMarkedAsEnemyLand()
    {
        Field(Active, 2, 2).IsUnlocked = false;

        Ui.OpenFieldMenu(Field(Active, 2, 2));

        Assert.Equal(EnumSelectionState.Enemy, Ui.Overlay.Tiles[new(2, 2)].State);
        Assert.Equal(Ui.Overlay.Tint(EnumSelectionState.Enemy), Ui.Overlay.Tint(EnumSelectionState.Danger));
    }

    // ---- Range display ----------------------------------------------------------------------------

    private GameEntityData Gatherer(int range = 1) => Define(
        "Fisher",
        new Harvester { IsHarvester = false, IsGatherer = true, GatheredResource = EnumResource.Fish, GatherTileType = EnumTileType.Water, Range = range });

    /// <summary>
    /// A placed fisher counts as one user of its own water, while one being placed is not counted
    /// yet. One existing use is therefore a Warning when placing but Success from a placed fisher,
    /// who gets the Warning at two uses.
    /// </summary>
    public static TheoryData<string, string, bool, EnumSelectionState> GathererCases => new()
    {
        { "free water while placing", "", true, EnumSelectionState.Success },
        { "water another fisher works, while placing", "worked", true, EnumSelectionState.Warning },
        { "water another fisher works, seen from a placed one", "worked", false, EnumSelectionState.Success },
        { "water worked twice, seen from a placed one", "worked twice", false, EnumSelectionState.Warning },
        { "water with a building on it", "built", true, EnumSelectionState.StrongWarning },
        { "grass", "grass", true, EnumSelectionState.Muted },
        { "locked water", "locked", true, EnumSelectionState.Enemy },
    };

    [Theory]
    [MemberData(nameof(GathererCases))]
    public void AGathererTintsTheWaterItWouldWork(string name, string water, bool placing, EnumSelectionState expected)
    {
        // The default range of 1 reaches the target at (3, 2), which is next to the fisher's field
        // at (2, 2).
        var fisher = Gatherer();
        var target = Field(Active, 3, 2);
        target.Type = water == "grass" ? EnumTileType.Grass : EnumTileType.Water;
        switch (water)
        {
            case "worked":
                target.ApplyEffect(EnumFieldFlag.UsedByGatherer);
                break;
            case "worked twice":
                // The flag is counted rather than merely set: applying it twice stands for two
                // fishers working the same water.
                target.ApplyEffect(EnumFieldFlag.UsedByGatherer);
                target.ApplyEffect(EnumFieldFlag.UsedByGatherer);
                break;
            case "built":
                Active.InstantiateToGrid(Define("Jetty"), target.Coordinate);
                break;
            case "locked":
                target.IsUnlocked = false;
                break;
        }

        if (placing)
        {
            // The marker is a different building from the fisher. Construction mode being on is
            // what switches the reading to "placing", while the building to judge is passed in
            // separately.
            Construction.BeginConstruction(Define(new GameEntityData { Identifier = "Marker" }));
        }

        var display = Ui.ComputeRangeDisplay(Field(Active, 2, 2), fisher);

        // Single also fails if the target is missing from the display or listed twice.
        Assert.True(expected == display.Single(entry => entry.Field == target).State, name);
        // The gatherer's own field is in the display but stays Clear, whatever the water beside it
        // looks like.
        Assert.Equal(EnumSelectionState.Clear, display.Single(entry => entry.Field == Field(Active, 2, 2)).State);
    }

    /// <summary>
    /// A building without a range has no surroundings to show, so its own field is tinted Success
    /// rather than Clear. With no field under the pointer the display is empty instead of failing.
    /// </summary>
    [Fact]
    public void ARangeOfNoneTintsOnlyTheBuildingsOwnFieldGreen()
    {
        var display = Ui.ComputeRangeDisplay(Field(Active, 2, 2), Define("Statue"));

        var entry = Assert.Single(display);
        Assert.Equal((Field(Active, 2, 2), EnumSelectionState.Success), (entry.Field, entry.State));
        Assert.Empty(Ui.ComputeRangeDisplay(null, Define("Bench")));
    }

    /// <summary>
    /// With range 2 the carrier at (2, 2) reaches the woodcutter at (4, 2), which counts as work.
    /// The empty field between them is in range too but has nothing to empty, so it is Muted.
    /// </summary>
    [Fact]
    public void ACarrierTintsTheBuildingsItEmpties()
    {
        var carrier = Define("Carrier", new Transporter { Range = 2 });
        Place<InternalStorage>(Active, Woodcutter(), 4, 2);

        var display = Ui.ComputeRangeDisplay(Field(Active, 2, 2), carrier);

        Assert.Equal(EnumSelectionState.Success, display.Single(entry => entry.Field == Field(Active, 4, 2)).State);
        Assert.Equal(EnumSelectionState.Muted, display.Single(entry => entry.Field == Field(Active, 3, 2)).State);
    }

    /// <summary>
    /// RangeDisplay is a delegate on the construction side. Calling it instead of
    /// ComputeRangeDisplay checks that it is connected and gives a gatherer's range, which a direct
    /// call would miss.
    /// </summary>
    [Fact]
    public void PlacingABuildingShowsItsRangeThroughTheShell()
    {
        var fisher = Gatherer();
        Field(Active, 3, 2).Type = EnumTileType.Water;

        Assert.NotNull(Construction.RangeDisplay);
        var display = Construction.RangeDisplay!(Field(Active, 2, 2), fisher);

        Assert.Contains(display, entry => entry.Field == Field(Active, 3, 2) && entry.State == EnumSelectionState.Success);
    }
}
