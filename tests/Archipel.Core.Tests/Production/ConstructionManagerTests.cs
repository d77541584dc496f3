/*
 * Exercises the construction manager from the choice of a building to the paid result: where it
 * may stand, which fields can be selected, what is charged or refunded, and how demolition works.
 * A typical run calls BeginConstruction or BeginDestruction, then SelectField for each field, then
 * ExecuteBuild or ExecuteDestruction, and compares the report with the island, the balances and
 * the recorded save requests. The later tests go through ConstructionPresenter and the binding
 * tree, where buttons are pressed by invoking the events on their nodes. Building, Mine and
 * Monument supply the definitions.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Tests.Economy;
using Archipel.Ui.Presenters;
using Archipel.World;

namespace Archipel.Tests.Production;

/// <summary>
/// Each test gets a new instance and so a freshly composed scene, as the test framework creates the
/// class once per test case; selections, balances and saves do not leak between tests.
/// </summary>
public sealed class ConstructionManagerTests : EconomyTest
{
    /// <summary>
    /// The managers are fetched once the base constructor has composed the scene parts. Scene.Start
    /// comes last, when the presenter and the save listener are already attached.
    /// </summary>
    public ConstructionManagerTests()
        : base(ScenePart.Bindings | ScenePart.Sprites | ScenePart.Ascension | ScenePart.Population | ScenePart.Construction)
    {
        Bindings = LiveBindingManager.Require;
        Population = PopulationManager.Require;
        Ascension = AscensionManager.Require;
        Construction = ConstructionManager.Require;
        Dialog = new ConstructionPresenter(Construction);
        Construction.PlayerActionRequested += Saves.Add;
        Scene.Start();
    }

    private LiveBindingManager Bindings { get; }

    private PopulationManager Population { get; }

    private AscensionManager Ascension { get; }

    private ConstructionManager Construction { get; }

    private ConstructionPresenter Dialog { get; }

    /// <summary>
    /// The delay passed with each save request, in order. An empty list means that no player action
    /// asked for a save.
    /// </summary>
    private List<float> Saves { get; } = [];

    /// <summary>
    /// Coins are held globally, while wood lies in the storage of the active island, so the payment
    /// tests read two places.
    /// </summary>
    private static int Coins => Global.Balance(EnumResource.Coin);

    // ---- Placement rules --------------------------------------------------------------------------

    public static TheoryData<string, string, EnumTileType, EnumDeposit, string, bool> PlacementCases => new()
    {
        { "house on grass", "house", EnumTileType.Grass, EnumDeposit.None, "", true },
        { "house on a clay field of grass", "house", EnumTileType.Grass, EnumDeposit.Clay, "", true },
        { "house on water", "house", EnumTileType.Water, EnumDeposit.None, "", false },
        { "house on a bare mountain", "house", EnumTileType.Mountain, EnumDeposit.None, "", false },
        { "house on locked grass", "house", EnumTileType.Grass, EnumDeposit.None, "locked", false },
        { "unbuildable on grass", "unbuildable", EnumTileType.Grass, EnumDeposit.None, "", false },
        { "iron mine on iron", "iron mine", EnumTileType.Mountain, EnumDeposit.Iron, "", true },
        { "iron mine on copper", "iron mine", EnumTileType.Mountain, EnumDeposit.Copper, "", false },
        { "iron mine on grass", "iron mine", EnumTileType.Grass, EnumDeposit.None, "", false },
        { "iron mine on locked iron", "iron mine", EnumTileType.Mountain, EnumDeposit.Iron, "locked", false },
        { "marble quarry in the mountains", "marble quarry", EnumTileType.Mountain, EnumDeposit.Marble, "", false },
        { "clay pit on clay", "clay pit", EnumTileType.Grass, EnumDeposit.Clay, "", true },
        { "iron smelter on land", "iron smelter", EnumTileType.Grass, EnumDeposit.None, "", true },
        { "iron smelter on iron", "iron smelter", EnumTileType.Mountain, EnumDeposit.Iron, "", false },
        { "harbour with water beside", "harbour", EnumTileType.Grass, EnumDeposit.None, "water beside", true },
        { "harbour with water only at a corner", "harbour", EnumTileType.Grass, EnumDeposit.None, "water at corner", false },
        { "harbour inland", "harbour", EnumTileType.Grass, EnumDeposit.None, "", false },
    };

    /// <summary>
    /// The target lies in the middle of a 5 x 5 island, so it has neighbours on all sides and the
    /// map edge plays no part.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void PlacementFollowsTheGround(string name, string building, EnumTileType tile, EnumDeposit deposit, string surroundings, bool expected)
    {
        var island = MakeIsland(5, 5);
        var target = Field(island, 2, 2);
        target.Type = tile;
        target.DepositType = deposit;
        // The surroundings text also carries the lock state; the two water cases leave the target
        // itself unlocked.
        target.IsUnlocked = surroundings != "locked";
        if (surroundings == "water beside")
        {
            // (2, 3) shares an edge with the target, which is enough for a harbour; (3, 3) in the
            // other branch touches only its corner and is not.
            Field(island, 2, 3).Type = EnumTileType.Water;
        }
        else if (surroundings == "water at corner")
        {
            Field(island, 3, 3).Type = EnumTileType.Water;
        }

        // The smelter needs iron but is not built on the deposit, so it fits grass and is refused
        // on the iron mountain, just the reverse of the iron mine.
        var data = building switch
        {
            "house" => Building("House"),
            "unbuildable" => Define(new GameEntityData { Identifier = "Ruin", IsBuildable = false }),
            "iron mine" => Mine("IronMine", EnumDeposit.Iron),
            "marble quarry" => Mine("MarbleQuarry", EnumDeposit.Marble),
            "clay pit" => Mine("ClayPit", EnumDeposit.Clay),
            "iron smelter" => Define(new GameEntityData { Identifier = "IronSmelter", NeededDeposit = EnumDeposit.Iron }),
            "harbour" => Define(new GameEntityData { Identifier = "Harbour", IsOnlyBuildableNearWater = true }),
            _ => throw new ArgumentOutOfRangeException(nameof(building)),
        };

        // The case name is passed as the message, so a failure says which row broke.
        Assert.True(expected == Construction.IsBuildingConstructableAtTarget(data, target), name);
    }

    [Fact]
    public void AMineFitsItsDepositAndTheFirstFittingMineIsOffered()
    {
        // Definition order matters here: the copper mine comes first but does not fit, so the
        // first iron mine must be offered, ahead of the second.
        var copper = Mine("CopperMine", EnumDeposit.Copper);
        var iron = Mine("IronMine", EnumDeposit.Iron);
        _ = Mine("SecondIronMine", EnumDeposit.Iron);
        Field(Active, 1, 1).Type = EnumTileType.Mountain;
        Field(Active, 1, 1).DepositType = EnumDeposit.Iron;

        Assert.Same(iron, Construction.FieldToMine(Field(Active, 1, 1)));
        Assert.Null(Construction.FieldToMine(Field(Active, 3, 3)));
        Assert.Null(Construction.FieldToMine(null));
        // Checked over the whole grid: the copper mine fits no field and the iron mine only the
        // single iron one.
        Assert.DoesNotContain(Active.Grid.Values, field => Construction.IsBuildingConstructableAtTarget(copper, field));
        Assert.Equal([Field(Active, 1, 1)], Active.Grid.Values.Where(field => Construction.IsBuildingConstructableAtTarget(iron, field)));
    }

    // ---- Selection --------------------------------------------------------------------------------

    [Fact]
    public void SelectingTogglesValidFieldsAndIgnoresTheRest()
    {
        var house = Building("House");
        Field(Active, 0, 0).Type = EnumTileType.Water;
        // A field from another island has valid ground, so only its belonging to the wrong island
        // can rule it out.
        var elsewhere = MakeIsland(2, 2);
        Construction.BeginConstruction(house);

        Construction.SelectField(Field(Active, 1, 1));
        Construction.SelectField(Field(Active, 2, 1));
        Construction.SelectField(Field(Active, 0, 0));
        Construction.SelectField(Field(elsewhere, 1, 1));
        Construction.SelectField(null);
        // The water field, the foreign field and null are dropped without disturbing the two valid
        // selections or their order.
        Assert.Equal([Field(Active, 1, 1), Field(Active, 2, 1)], Construction.SelectedFields);
        Assert.Equal(2, Construction.Previews.Count);

        // Selecting a field a second time takes it out again, and SelectedField then gives the one
        // that remains.
        Construction.SelectField(Field(Active, 1, 1));
        Assert.Same(Field(Active, 2, 1), Construction.SelectedField);
        // Selecting during construction does not count as the last tapped field; the next test
        // shows that a tap outside it does.
        Assert.Null(Construction.LastSelectedField);
    }

    [Fact]
    public void ConstructionStartsOnTheFieldLastTappedWhenTheBuildingSuitsIt()
    {
        var house = Building("House");
        var mine = Mine("IronMine", EnumDeposit.Iron);
        // The island needs an iron deposit somewhere, or beginning the mine would be refused with
        // DepositMissing before the preselection is tried.
        Field(Active, 4, 4).Type = EnumTileType.Mountain;
        Field(Active, 4, 4).DepositType = EnumDeposit.Iron;

        Construction.SelectField(Field(Active, 2, 3));
        Assert.Same(Field(Active, 2, 3), Construction.LastSelectedField);
        // No field is passed, so the one tapped before construction began is taken over as the
        // first selection.
        Construction.BeginConstruction(house);
        Assert.Same(Field(Active, 2, 3), Construction.SelectedField);

        Construction.EndConstruction();
        // The grass field given here does not suit a mine. Construction still starts, only with
        // nothing selected.
        Construction.BeginConstruction(mine, Field(Active, 2, 3));
        Assert.True(Construction.IsConstructing);
        Assert.Empty(Construction.SelectedFields);
    }

    [Fact]
    public void TheSelectionNeverExceedsWhatTheIslandMayStillTake()
    {
        // With a limit of 3 and no tower standing, the fourth field in the loop must be ignored
        // and the first three kept in order.
        var tower = Building("Tower", limit: 3);

        Construction.BeginConstruction(tower);
        for (var x = 0; x < 4; x++)
        {
            Construction.SelectField(Field(Active, x, 0));
        }

        Assert.Equal([Field(Active, 0, 0), Field(Active, 1, 0), Field(Active, 2, 0)], Construction.SelectedFields);

        // With one standing, only two more fit: the third selected field is dropped rather than refusing the whole build.
        Construction.EndConstruction();
        // Built directly on the island, outside the manager, so the limit has to be counted from
        // what stands there and not from earlier manager builds.
        Active.Build(Field(Active, 5, 5), tower);
        Construction.BeginConstruction(tower);
        for (var x = 0; x < 3; x++)
        {
            Construction.SelectField(Field(Active, x, 1));
        }

        Assert.Equal(2, Construction.SelectedFields.Count);
        var report = Construction.ExecuteBuild();
        Assert.Equal(2, report.Built.Count);
        // The group is named after the identifier plus an s by the Building helper. With the one
        // standing and the two new ones the limit of 3 is full, so beginning again is refused.
        Assert.Equal(3, Active.BuildingCountOfLimitGroup("Towers"));
        Assert.Equal(EnumConstructionRefusal.LimitReached, Construction.BeginConstruction(tower));
    }

    // ---- Building and paying ----------------------------------------------------------------------

    [Theory]
    [InlineData(50, 25, 5)]
    [InlineData(30, 25, 3)]
    [InlineData(50, 10, 2)]
    [InlineData(9, 25, 0)]
    public void FieldsArePaidOneByOneInSelectionOrder(int coins, int wood, int expectedBuilt)
    {
        // A house costs 10 coins and 5 wood, and the scarcer good decides: 30 coins pay for three,
        // 10 wood for two, and 9 coins for none although the wood would do.
        var house = Building("House", coins: 10, wood: 5);
        Global.Transact(EnumResource.Coin, coins);
        Active.Storage.Transact(EnumResource.Wood, wood);
        Construction.BeginConstruction(house);
        // The fields run from x = 5 down to x = 1, so selection order differs from ascending grid
        // order and a build that followed the grid would fail.
        var fields = Enumerable.Range(0, 5).Select(x => Field(Active, 5 - x, 2)).ToList();
        fields.ForEach(Construction.SelectField);

        var report = Construction.ExecuteBuild();

        Assert.Equal(expectedBuilt, report.Built.Count);
        Assert.Equal(fields.Take(expectedBuilt), report.Built.Select(entity => Field(Active, entity.GridCoordinate.x, entity.GridCoordinate.y)));
        Assert.All(fields.Skip(expectedBuilt), field => Assert.True(field.IsEmpty));
        // Only built fields are charged; the fields that were skipped cost neither coins nor wood.
        Assert.Equal(coins - (10 * expectedBuilt), Coins);
        Assert.Equal(wood - (5 * expectedBuilt), Active.Storage.Balance(EnumResource.Wood));
        Assert.Equal(5 - expectedBuilt, report.SkippedUnpaid);
        // One paid house is enough to end construction and ask for a single save. If none can be
        // paid, the selection and the mode stay as they were, so the player can try again.
        if (expectedBuilt > 0)
        {
            Assert.False(Construction.IsConstructing);
            Assert.Equal([ConstructionManager.PLAYER_ACTION_SAVE_DELAY], Saves);
            Assert.All(report.Built, entity => Assert.Equal(GameEntity.ANIMATION_BUILD, entity.Animation.State));
        }
        else
        {
            Assert.Equal(EnumConstructionRefusal.CannotPay, report.Refusal);
            Assert.True(Construction.IsConstructing);
            Assert.Equal(5, Construction.SelectedFields.Count);
            Assert.Empty(Saves);
        }
    }

    [Fact]
    public void AFieldThatBecameInvalidAfterSelectionIsSkippedAndNotPaid()
    {
        var house = Building("House", coins: 10);
        Global.Transact(EnumResource.Coin, 100);
        Construction.BeginConstruction(house);
        Construction.SelectField(Field(Active, 1, 1));
        Construction.SelectField(Field(Active, 2, 1));
        // The field is locked between selection and build, so its validity has to be checked again
        // at the moment of building.
        Field(Active, 1, 1).IsUnlocked = false;

        var report = Construction.ExecuteBuild();

        Assert.Single(report.Built);
        Assert.Equal(1, report.SkippedInvalid);
        // Only the house on (2, 1) is charged: 100 - 10 = 90.
        Assert.Equal(90, Coins);
        Assert.True(Field(Active, 1, 1).IsEmpty);
    }

    [Fact]
    public void CostLinesOfZeroOrLessAreFree()
    {
        // A negative line must not credit anything: the wood balance stays at 0 in the end, and
        // only the line of 5 coins is charged.
        var odd = Define(new GameEntityData
        {
            Identifier = "Odd",
            Cost = [new(EnumResource.Coin, 0), new(EnumResource.Wood, -3), new(EnumResource.Coin, 5)],
        });
        var free = Define(new GameEntityData { Identifier = "Free", Cost = [new(EnumResource.Coin, 0)] });
        Global.Transact(EnumResource.Coin, 5);

        Construction.BeginConstruction(free);
        Construction.SelectField(Field(Active, 0, 0));
        Construction.SelectField(Field(Active, 1, 0));
        // The buildable flag is published by the UI update, so it has to run before the node is
        // read.
        Construction.UpdateConstructionUI();
        Assert.True(Bindings.Root.T("Construction").T("IsBuildable").LastBoolValue);
        Assert.Equal(2, Construction.ExecuteBuild().Built.Count);

        Construction.BeginConstruction(odd);
        Construction.SelectField(Field(Active, 2, 0));
        // The 5 coins are all still there after the two free buildings, which is just enough for
        // this one.
        Assert.Single(Construction.ExecuteBuild().Built);
        Assert.Equal(0, Coins);
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Wood));
    }

    [Fact]
    public void RequestsTheIslandCannotTakeChangeNothingAndSayWhy()
    {
        var farm = Define(new GameEntityData { Identifier = "WheatFarm", NeededFertility = EnumFertility.Wheat });
        var mine = Mine("IronMine", EnumDeposit.Iron);
        var palace = Define(new GameEntityData { Identifier = "Palace", UnlockTier = EnumPopulationTier.Merchant, UnlockAmount = 50 });

        // Each refusal has its own reason: no wheat fertility, no iron deposit, too few Merchants,
        // and no building given at all.
        Assert.Equal(EnumConstructionRefusal.FertilityMissing, Construction.BeginConstruction(farm));
        Assert.Equal(EnumConstructionRefusal.DepositMissing, Construction.BeginConstruction(mine));
        Assert.Equal(EnumConstructionRefusal.NotUnlocked, Construction.BeginConstruction(palace));
        Assert.Equal(EnumConstructionRefusal.NotBuildable, Construction.BeginConstruction(null));
        // None of the refused requests may have started construction, so executing now reports
        // NotConstructing.
        Assert.Equal(EnumConstructionRefusal.NotConstructing, Construction.ExecuteBuild().Refusal);
        Assert.False(Construction.IsConstructing);

        // Meeting a condition lifts its refusal: 50 Merchants reached open the palace, and the
        // added fertility opens the farm.
        Population.RaiseMaxPopulation(EnumPopulationTier.Merchant, 50);
        Active.Fertilities.Add(EnumFertility.Wheat);
        Assert.Equal(EnumConstructionRefusal.None, Construction.BeginConstruction(palace));
        // Construction is on but no field was selected, which is reported differently from not
        // constructing. The farm can then be begun with no EndConstruction call in between.
        Assert.Equal(EnumConstructionRefusal.NothingSelected, Construction.ExecuteBuild().Refusal);
        Assert.Equal(EnumConstructionRefusal.None, Construction.BeginConstruction(farm));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void WhatIsRemovedIsRefundedInFullOnlyWithThePerk(bool perk, bool demolish)
    {
        var warehouse = Building("Storehouse", coins: 40, wood: 6);
        var house = Building("House", coins: 10);
        // Placed directly on the island, so the storehouse itself costs nothing and the balances
        // below start clean.
        Active.Build(Field(Active, 2, 2), warehouse);
        Global.Transact(EnumResource.Coin, 10);
        // The perk is set as its integer value, with 0 for no perks.
        Ascension.OwnedPerks = perk ? (int)EnumAscensionPerk.RefundOnDeconstruction : 0;

        if (demolish)
        {
            Construction.BeginDestruction();
            Construction.SelectField(Field(Active, 2, 2));
            Assert.True(Construction.ExecuteDestruction());
            Assert.True(Field(Active, 2, 2).IsEmpty);
            Assert.False(Construction.IsDestructing);
        }
        else
        {
            // The house is placed on the occupied field, so the storehouse is replaced in the same
            // step and counts as removed.
            Construction.BeginConstruction(house);
            Construction.SelectField(Field(Active, 2, 2));
            Assert.True(Construction.ExecuteBuild().Succeeded);
            Assert.Same(house, Field(Active, 2, 2).Object!.Prefab);
        }

        // Only the overbuild pays for a house. With the perk, demolishing ends at 10 + 40 = 50
        // coins and overbuilding at 10 - 10 + 40 = 40; without it they end at 10 and 0.
        var spent = demolish ? 0 : 10;
        Assert.Equal(10 - spent + (perk ? 40 : 0), Coins);
        Assert.Equal(perk ? 6 : 0, Active.Storage.Balance(EnumResource.Wood));
        // Either way of removing asks for exactly one save.
        Assert.Equal([ConstructionManager.PLAYER_ACTION_SAVE_DELAY], Saves);
    }

    // ---- Oversized buildings ----------------------------------------------------------------------

    [Theory]
    [InlineData("water")]
    [InlineData("monument")]
    [InlineData("map edge")]
    public void AMonumentWhoseFootprintDoesNotFitIsRefused(string obstacle)
    {
        // From its origin the monument also covers the fields one step left and right and the same
        // three columns in the next row up in y. For (2, 2) that is x from 1 to 3 and y from 2 to
        // 3.
        var monument = Monument();
        Global.Transact(EnumResource.Coin, 100);
        var origin = Field(Active, 2, 2);
        switch (obstacle)
        {
            case "water":
                // (3, 3) is a corner of the footprint, not the origin, so looking at the selected
                // field alone would miss it.
                Field(Active, 3, 3).Type = EnumTileType.Water;
                break;
            case "monument":
                // A monument at (4, 3) covers x from 3 to 5 and y from 3 to 4, so the two
                // footprints meet only in (3, 3).
                Active.Build(Field(Active, 4, 3), monument);
                break;
            default:
                // At x = 0 the left column of the footprint would fall off the map.
                origin = Field(Active, 0, 2);
                break;
        }

        Construction.BeginConstruction(monument);
        Construction.SelectField(origin);
        Assert.False(Construction.IsValidOversizedConstructionTarget(origin));

        var report = Construction.ExecuteBuild();

        // The refusal comes before any payment, so the 100 coins stay whole and the origin stays
        // empty.
        Assert.Equal(EnumConstructionRefusal.NoValidField, report.Refusal);
        Assert.Equal(100, Coins);
        Assert.True(origin.IsEmpty);
    }

    [Fact]
    public void AMonumentClearsItsFootprintAndAnyOfItsFieldsLeadsToItsOrigin()
    {
        var monument = Monument();
        var house = Building("House");
        // Not a building, but it has a cost, so clearing it with the refund perk must return its 4
        // wood.
        var forest = Define(new GameEntityData { Identifier = "Forest", IsBuilding = false, Cost = [new(EnumResource.Wood, 4)] });
        Active.Build(Field(Active, 1, 3), forest);
        Ascension.OwnedPerks = (int)EnumAscensionPerk.RefundOnDeconstruction;
        Global.Transact(EnumResource.Coin, 100);

        Construction.BeginConstruction(monument);
        Construction.SelectField(Field(Active, 2, 2));
        Construction.UpdateConstructionUI();
        // Six fields are drawn for a single selected origin, and the one holding the forest is
        // marked as being built over.
        Assert.Equal(6, Construction.Overlay.Count);
        Assert.Contains(new OverlayEntry(Field(Active, 1, 3), EnumSelectionState.Overbuild, Construction.OverbuildTile), Construction.Overlay);
        Assert.True(Construction.ExecuteBuild().Succeeded);

        // The origin comes first in this list; Skip(1) and footprint[0] below depend on that.
        var footprint = new[] { (2, 2), (1, 2), (1, 3), (2, 3), (3, 3), (3, 2) }.Select(c => Field(Active, c.Item1, c.Item2)).ToList();
        Assert.Equal(4, Active.Storage.Balance(EnumResource.Wood));
        // Only the origin holds the building. The other five fields look empty, so callers have to
        // go through GetBuildingOrigin to learn that they are taken.
        Assert.All(footprint.Skip(1), field => Assert.True(field.IsEmpty));
        Assert.All(footprint, field => Assert.Same(footprint[0], Construction.GetBuildingOrigin(field)));
        // A field outside the footprint is its own origin, and null gives null.
        Assert.Same(Field(Active, 2, 1), Construction.GetBuildingOrigin(Field(Active, 2, 1)));
        Assert.Null(Construction.GetBuildingOrigin(null));
        // Although five of these fields are empty, none may take a house, while the field just
        // outside the footprint may.
        Assert.All(footprint, field => Assert.False(Construction.IsBuildingConstructableAtTarget(house, field)));
        Assert.True(Construction.IsBuildingConstructableAtTarget(house, Field(Active, 2, 1)));
    }

    // ---- Demolition -------------------------------------------------------------------------------

    [Fact]
    public void DemolitionClearsWhatItMayAndCountsEmptyLandAsDemolished()
    {
        var house = Building("House");
        Active.Build(Field(Active, 1, 1), house);
        // Water cannot be selected for demolition, so the execution right after has nothing to do
        // and returns false.
        Field(Active, 0, 0).Type = EnumTileType.Water;

        Construction.BeginDestruction();
        Construction.SelectField(Field(Active, 0, 0));
        Assert.Empty(Construction.SelectedFields);
        Assert.False(Construction.ExecuteDestruction());

        Field(Active, 3, 3).IsUnlocked = false;
        // Water, a locked field and null are passed over. With nothing left the call returns false
        // and asks for no save.
        Assert.False(Construction.Destruct([Field(Active, 0, 0), Field(Active, 3, 3), null]));
        Assert.Empty(Saves);

        Construction.SelectField(Field(Active, 1, 1));
        Construction.UpdateDestructionUI();
        // Fields marked for demolition carry the danger state, and the overlay must be gone once
        // the demolition is done.
        Assert.Equal([new OverlayEntry(Field(Active, 1, 1), EnumSelectionState.Danger, Construction.OverbuildTile)], Construction.Overlay);
        Assert.True(Construction.ExecuteDestruction());
        Assert.Equal(0, Active.BuildingCount);
        Assert.Empty(Construction.Overlay);
        // An empty, unlocked field counts as demolished, so true does not mean that a building
        // stood there.
        Assert.True(Construction.DestructField(Field(Active, 4, 4), false));
    }

    /// <summary>
    /// The threshold is strict: 101 earns the award and exactly 100 does not.
    /// </summary>
    [Theory]
    [InlineData(101, true)]
    [InlineData(100, false)]
    public void DemolishingMoreThanAHundredBuildingsAtOnceEarnsAnAchievement(int buildings, bool awarded)
    {
        var achievements = new RecordingAchievements();
        // Needs its own scene so that the recording service is in place when the managers are
        // composed; the clocks and data folder are taken over from the fixture.
        using var scene = new Scene(new PlatformServices
        {
            Log = new MemoryLog(),
            WallClock = WallClock,
            RealTime = RealTime,
            DataFolder = Platform.DataFolder,
            Preferences = new MemoryPreferences(),
            Achievements = achievements,
        });
        GameComposition.Compose(
            ScenePart.Bindings | ScenePart.World | ScenePart.Ascension | ScenePart.Generator | ScenePart.Islands | ScenePart.Population | ScenePart.Construction,
            FixtureDevices);
        var islands = IslandManager.Require;
        var construction = ConstructionManager.Require;
        // 11 x 10 gives 110 fields, enough for 101 buildings with some left empty.
        var island = MakeIsland(11, 10);
        islands.ActiveIsland = island;
        var house = new GameEntityData { Identifier = "House" };
        foreach (var field in island.Grid.Values.Take(buildings))
        {
            island.Build(field, house);
        }

        // All 110 fields are passed in both cases. The empty ones must not count towards the
        // hundred, or the case with 100 buildings would earn the award too.
        Assert.True(construction.Destruct(island.Grid.Values.ToList()));

        Assert.Equal(awarded, achievements.Awarded.Contains((int)EnumAchievement.construction_destruct_100));
        Assert.Equal(0, island.BuildingCount);
    }

    // ---- Tabs, the dialog and preferences ---------------------------------------------------------

    [Fact]
    public void ATabOpensOnceItsTierHasLivedSomewhereOrAnyPerkIsOwned()
    {
        var bank = Define(new GameEntityData { Identifier = "Bank", UnlockTier = EnumPopulationTier.Merchant });

        // The Vantler tab is open with no population recorded, while the Merchant tab is closed
        // and its building cannot be selected.
        Assert.True(Construction.BuildingsForTierUnlocked(EnumPopulationTier.Vantler));
        Assert.False(Construction.BuildingsForTierUnlocked(EnumPopulationTier.Merchant));
        Assert.False(Construction.SelectBuilding(bank));

        // A single Merchant is enough to open the tab, and selecting the bank switches to it.
        Population.RaiseMaxPopulation(EnumPopulationTier.Merchant, 1);
        Assert.True(Construction.SelectBuilding(bank));
        Assert.Equal(EnumPopulationTier.Merchant, Construction.SelectedTab);

        Population.Reset();
        // The reset takes the population record away, so the perk alone must open the tab, even
        // though it has nothing to do with tiers.
        Ascension.OwnedPerks = (int)EnumAscensionPerk.FasterShips;
        Assert.True(Construction.BuildingsForTierUnlocked(EnumPopulationTier.Solarch));
    }

    [Fact]
    public void TheDialogListsATabsBuildingsInUnlockThenCostOrderAndHighlightsBeforePlacing()
    {
        // Defined out of order on purpose: First leads by its order value despite costing 99,
        // Cheap and Dear follow by cost, and Later comes last because it needs 10 inhabitants even
        // though it is free. Hidden and Other must not appear in this tab.
        var dear = Building("Dear", coins: 30);
        var cheap = Building("Cheap", coins: 5);
        var later = Define(new GameEntityData { Identifier = "Later", UnlockAmount = 10 });
        var first = Define(new GameEntityData { Identifier = "First", UnlockOrderValue = -1, Cost = [new(EnumResource.Coin, 99)] });
        _ = Define(new GameEntityData { Identifier = "Hidden", IsBuildable = false });
        _ = Define(new GameEntityData { Identifier = "Other", UnlockTier = EnumPopulationTier.Colonist });
        Active.Build(Field(Active, 0, 0), cheap);
        Construction.ShowBuildingCounts = true;

        Dialog.Publish(Bindings.Root);

        Assert.Equal([first, cheap, dear, later], Dialog.BuildingsOfTab(EnumPopulationTier.Vantler));
        var rows = Bindings.Root.T("Construction").T("Buildings").Children;
        Assert.Equal(4, rows.Count);
        // Row 1 is Cheap with one standing, so its count is shown; row 2 is Dear with none, so its
        // count is hidden.
        Assert.True(rows[1].T("Ratio").LastBoolValue);
        Assert.Equal(1, rows[1].T("Ratio").LastIntValue);
        Assert.False(rows[2].T("Ratio").LastBoolValue);

        // The first click only highlights the building and the second begins placing it. The same
        // row node is used after publishing again.
        rows[2].T("OnClick").InvokeEvent();
        Assert.Same(dear, Construction.SelectedBuilding);
        Assert.False(Construction.IsConstructing);
        Dialog.Publish(Bindings.Root);
        Assert.True(Bindings.Root.T("Construction").T("HasSelectedBuilding").LastBoolValue);

        rows[2].T("OnClick").InvokeEvent();
        Assert.Same(dear, Construction.SelectedBuildingToBuild);
    }

    [Theory]
    [InlineData("unlocked", true, null, false)]
    [InlineData("locked", false, "Construction/HintNotUnlocked", false)]
    [InlineData("fertility", false, "Construction/HintFertility", false)]
    [InlineData("deposit", false, "Construction/HintDeposit", false)]
    [InlineData("limit", false, "Construction/HintLimit", false)]
    [InlineData("monument", true, "Construction/HintMonument", true)]
    public void TheHintSaysWhatStandsInTheWay(string kind, bool buildable, string? hintKey, bool warning)
    {
        var building = kind switch
        {
            "locked" => Define(new GameEntityData { Identifier = "Palace", UnlockAmount = 5 }),
            "fertility" => Define(new GameEntityData { Identifier = "Farm", NeededFertility = EnumFertility.Wheat }),
            "deposit" => Mine("IronMine", EnumDeposit.Iron),
            "limit" => Building("Tower", limit: 1),
            "monument" => Monument(),
            _ => Building("House"),
        };
        // The limit hint needs a tower already standing, because its limit of 1 is not reached
        // before.
        if (kind == "limit")
        {
            Active.Build(Field(Active, 0, 0), building);
        }

        var (isBuildable, hint, isWarning) = ConstructionPresenter.BuildHint(building);

        // The monument is the one case with a hint that is still buildable: its hint is a warning
        // and does not block.
        Assert.Equal(buildable, isBuildable);
        Assert.Equal(warning, isWarning);
        Assert.Equal(hintKey is null, hint is null);
        if (hintKey is not null)
        {
            Assert.Contains(hintKey, hint);
        }
    }

    /// <summary>
    /// The name is used for the binding node, the toggle event, the property and the toggle method
    /// alike. The last two are found by reflection, so a rename shows up only when the test runs.
    /// </summary>
    [Theory]
    [InlineData(ConstructionManager.PREFERENCE_QUICK_SELECTION, "QuickSelection")]
    [InlineData(ConstructionManager.PREFERENCE_SHOW_BUILDING_COUNTS, "ShowBuildingCounts")]
    [InlineData(ConstructionManager.PREFERENCE_SHOW_EXISTING_RANGES, "ShowExistingRanges")]
    public void PreferencesAreReadAtCreationAndWrittenAtEveryChange(string key, string name)
    {
        var node = Bindings.Root.T("Construction").T(name);
        Assert.False(Value(Construction));
        Assert.False(node.LastBoolValue);

        Bindings.Root.T("Construction").T("OnToggle" + name).InvokeEvent();
        Assert.True(Value(Construction));
        // The fallback of -1 tells a preference that was not written from one stored as 0.
        Assert.Equal(1, Preferences.GetInt(key, -1));
        Assert.True(node.LastBoolValue);

        // The first manager is taken down before another is created, so the new one can get the
        // setting only from the stored preference.
        Construction.Destroy();
        var reopened = new ConstructionManager();
        Assert.True(Value(reopened));

        typeof(ConstructionManager).GetMethod("Toggle" + name)!.Invoke(reopened, null);
        Assert.Equal(0, Preferences.GetInt(key, -1));
        Assert.False(node.LastBoolValue);

        bool Value(ConstructionManager manager) => (bool)typeof(ConstructionManager).GetProperty(name)!.GetValue(manager)!;
    }

    [Fact]
    public void QuickSelectionPlacesAtTheFirstClick()
    {
        var house = Building("House");
        // With quick selection off, the same click would only highlight the building, as the
        // dialog test shows.
        Construction.QuickSelection = true;
        Dialog.Publish(Bindings.Root);

        Bindings.Root.T("Construction").T("Buildings").Children[0].T("OnClick").InvokeEvent();

        Assert.Same(house, Construction.SelectedBuildingToBuild);
    }

    [Fact]
    public void ExistingRangesAreDrawnBeneathTheSelectionAndTwoSelectedGatherersShareAField()
    {
        var fisher = Define(new GameEntityData
        {
            Identifier = "Fisher",
            Components = [new Harvester { IsHarvester = false, IsGatherer = true, GatherTileType = EnumTileType.Water, GatheredAmount = Rational.one, Range = 1 }],
        });
        Active.Build(Field(Active, 0, 0), fisher);
        Construction.RangeDisplay = (field, _) =>
            [.. field.GetNeighbours(1, 0, include_self: true).Select(f => new OverlayEntry(f, f == field ? EnumSelectionState.Clear : EnumSelectionState.Success, "Range"))];
        Construction.ShowExistingRanges = true;

        Construction.BeginConstruction(fisher);
        // The fisher in the corner reaches only (0, 0), (1, 0), (0, 1) and (1, 1); the rest of its
        // range is off the map.
        Assert.Equal(4, Construction.ExistingRangeCache.Count);
        Construction.SelectField(Field(Active, 3, 3));
        // The ranges around (3, 3) and (3, 5) cover y from 2 to 4 and from 4 upwards, so they
        // overlap in the row y = 4.
        Construction.SelectField(Field(Active, 3, 5));
        Construction.UpdateConstructionUI();

        EnumSelectionState StateAt(int x, int y) => Construction.Overlay.Single(entry => entry.Field == Field(Active, x, y)).State;
        // (1, 1) comes from the standing fisher alone, (3, 4) is claimed by both selections and
        // turns to a warning, and (2, 3) belongs to one selection. (3, 3) is selected, which
        // outranks the Clear state its range gives it.
        Assert.Equal(EnumSelectionState.Success, StateAt(1, 1));
        Assert.Equal(EnumSelectionState.Warning, StateAt(3, 4));
        Assert.Equal(EnumSelectionState.Success, StateAt(2, 3));
        Assert.Equal(EnumSelectionState.Success, StateAt(3, 3));
        // Where several ranges meet, one entry per field must remain.
        Assert.Equal(Construction.Overlay.Count, Construction.Overlay.Select(entry => entry.Field).Distinct().Count());
    }

    /// <summary>
    /// Amounts of zero add no cost line, and without a limit the group stays empty, so plain
    /// buildings are free and unlimited.
    /// </summary>
    private GameEntityData Building(string identifier, int coins = 0, int wood = 0, int limit = 0)
    {
        var cost = new List<ResourceItem>();
        if (coins > 0)
        {
            cost.Add(new(EnumResource.Coin, coins));
        }

        if (wood > 0)
        {
            cost.Add(new(EnumResource.Wood, wood));
        }

        return Define(new GameEntityData
        {
            Identifier = identifier,
            Cost = cost,
            LimitPerIsland = limit,
            LimitGroup = limit > 0 ? identifier + "s" : "",
        });
    }

    /// <summary>
    /// IsBuiltOnDeposit is what makes this a mine; a needed deposit alone only asks that the island
    /// has one.
    /// </summary>
    private GameEntityData Mine(string identifier, EnumDeposit deposit) =>
        Define(new GameEntityData { Identifier = identifier, NeededDeposit = deposit, IsBuiltOnDeposit = true });

    /// <summary>
    /// Returns the monument already defined, if there is one, so repeated calls do not add a second
    /// definition with the same identifier.
    /// </summary>
    private GameEntityData Monument() =>
        Prefabs.Entities.FirstOrDefault(entity => entity.Identifier == "Monument")
        ?? Define(new GameEntityData { Identifier = "Monument", IsOversized = true, Cost = [new(EnumResource.Coin, 50)] });

    /// <summary>
    /// Keeps the awarded numbers in a list for the test to read and ignores tracked statistics.
    /// </summary>
    private sealed class RecordingAchievements : IAchievementsService
    {
        public List<int> Awarded { get; } = [];

        public void Award(int achievement) => Awarded.Add(achievement);

        public void TrackStat(int stat, int value)
        {
        }
    }
}
