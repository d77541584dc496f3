/*
 * Covers the definition side of a game entity: where it may be built, how many an island takes,
 * the template made from it and how it is read from JSON content. The placement rules are asked
 * directly of definitions against small islands. The loading tests write a JSON file through
 * Write, run ContentLoader with the shared Schema, and either place an entity from the result or
 * inspect the collected errors.
 */
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class GameEntityDataTests : WorldTest
{
    /// <summary>
    /// A new GUID per test instance keeps one test's files out of another's load.
    /// </summary>
    private readonly string contentRoot = Path.Combine(Path.GetTempPath(), "archipel-entity-tests", Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Tests that do not call Write leave no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(contentRoot))
        {
            Directory.Delete(contentRoot, recursive: true);
        }

        base.Dispose();
    }

    [Theory]
    [InlineData(EnumTileType.Grass, EnumDeposit.Iron, true, true)]
    [InlineData(EnumTileType.Mountain, EnumDeposit.Iron, true, false)]
    [InlineData(EnumTileType.Water, EnumDeposit.Iron, true, false)]
    [InlineData(EnumTileType.Mountain, EnumDeposit.Coal, false, false)]
    [InlineData(EnumTileType.Grass, EnumDeposit.None, false, true)]
    [InlineData(EnumTileType.Mountain, EnumDeposit.None, false, false)]
    public void MineNeedsItsDepositAndAFarmNeedsBuildableLand(EnumTileType type, EnumDeposit deposit, bool mineFits, bool farmFits)
    {
        // IsBuiltOnDeposit lets the deposit alone decide for the mine, even on mountain or water,
        // while the farm goes by the tile type and is not disturbed by iron under grass.
        var mine = new GameEntityData { Identifier = "IronMine", NeededDeposit = EnumDeposit.Iron, IsBuiltOnDeposit = true };
        var farm = new GameEntityData { Identifier = "Farm" };
        var field = new Island().GetField(GridCoordinate.zero, CreateIfMissing: true)!;
        field.Type = type;
        field.DepositType = deposit;

        Assert.Equal((mineFits, farmFits), (mine.CanBeBuildOnField(field), farm.CanBeBuildOnField(field)));
        // With no field there is nothing to rule the mine out, so the answer is true.
        Assert.True(mine.CanBeBuildOnField(null));
    }

    [Theory]
    [InlineData(2, "Wells", 1, false, 1)]
    [InlineData(2, "Wells", 2, true, 0)]
    [InlineData(2, "", 5, false, 2)]
    [InlineData(0, "Wells", 5, false, -5)]
    public void LimitCountsTheGroupOnTheIsland(int limit, string group, int placed, bool onLimit, int remaining)
    {
        var well = Define(new GameEntityData { Identifier = "Well", LimitPerIsland = limit, LimitGroup = group });
        var island = MakeIsland(5, 1);
        for (var x = 0; x < placed; x++)
        {
            island.InstantiateToGrid(well, new GridCoordinate(x, 0));
        }

        Assert.Equal(onLimit, well.IsOnLimitOn(island));
        // The remaining count is the limit minus those placed, 2 - 1 = 1 in the first row, and is
        // asked only where HasLimit holds.
        Assert.Equal(remaining, well.HasLimit ? well.RemainingLimitOn(island) : remaining);
        Assert.Equal(!onLimit, well.CanBeBuildOnIsland(island));
    }

    [Fact]
    public void CropsAndDepositsComeFromTheIsland()
    {
        var vineyard = new GameEntityData { Identifier = "Vineyard", NeededFertility = EnumFertility.Grapes };
        var mine = new GameEntityData { Identifier = "GoldMine", NeededDeposit = EnumDeposit.Gold };
        var island = MakeIsland(1, 1);
        Assert.False(vineyard.CanBeBuildOnIsland(island));
        Assert.False(mine.DepositAvailableOn(island));

        island.Fertilities.Add(EnumFertility.Grapes);
        // The gold goes on a second island that has not been asked for a deposit yet, so the
        // result does not hang on the first island's earlier answer.
        var other = MakeIsland(1, 1);
        Field(other, 0, 0).DepositType = EnumDeposit.Gold;

        Assert.True(vineyard.FertilityAvailableOn(island));
        Assert.True(mine.DepositAvailableOn(other));
        Assert.Equal(9, new GameEntityData { Identifier = "X", Cost = [new(EnumResource.Wood, 4), new(EnumResource.Stone, 5)] }.TotalCostAmount);
    }

    [Fact]
    public void TemplateCarriesTheComponentsAndAStatusIndicator()
    {
        var probe = new ProbeComponent();
        var data = new GameEntityData { Identifier = "Hut", Components = [probe] };

        var template = data.Prefab;

        // The template is built once and kept. It holds the definition's own component instance,
        // with the indicator handler placed behind it.
        Assert.Same(template, data.Prefab);
        Assert.True(template.IsTemplate);
        Assert.Equal("Hut", template.Name);
        Assert.Same(probe, template.Components[0]);
        Assert.IsType<IndicatorHandler>(template.Components[1]);
    }

    [Fact]
    public void DefinitionsLoadFromContentWithTheirComponents()
    {
        Write("entities/production.json", """
            [
              { "Identifier": "Lumberjack", "Icon": "Icons/Lumberjack", "NeededDeposit": "none",
                "Cost": [ { "Resource": "Wood", "Amount": 2 } ],
                "Components": [ { "Type": "StorageProbe", "Value": 4 }, { "Type": "Ticking", "Cooldown": 1.5 } ] },
              { "Identifier": "Forest", "IsBuilding": false, "IsBuildable": false }
            ]
            """);

        Prefabs.SetEntities(ContentLoader.Load(Schema(), contentRoot));
        // The lookup ignores case: the content spells the identifier with a capital.
        var lumberjack = Prefabs.GetGameEntityPrefab("lumberjack");
        var entity = MakeIsland(1, 1).InstantiateToGrid(lumberjack, GridCoordinate.zero);

        Assert.Equal([new ResourceItem(EnumResource.Wood, 2)], lumberjack.Cost);
        Assert.True(entity.TryGetComponent<StorageProbe>(out var storage));
        Assert.Equal(4, storage.Value);
        Assert.True(entity.TryGetComponent<TickingComponent>(out var ticking));
        // At 5 ticks a second, 1.5 seconds are 7.5 ticks, which become 8 whole ones.
        Assert.Equal(8, ticking.CooldownTicks);
        Assert.False(Prefabs.GetGameEntityPrefab("Forest").IsBuilding);
    }

    [Fact]
    public void TwoComponentsOfOneClassAndAZeroCooldownAreRejected()
    {
        // Both errors sit in the third component: it repeats the class of the first, and its
        // cooldown is 0. The loader gathers both before it throws. A file may also hold a single
        // object in place of an array.
        Write("entities/bad.json", """
            { "Identifier": "Twice",
              "Components": [ { "Type": "Ticking" }, { "Type": "StorageProbe" }, { "Type": "Ticking", "Cooldown": 0 } ] }
            """);

        var failure = Assert.Throws<ContentLoadException>(() => ContentLoader.Load(Schema(), contentRoot));

        // Sorting by path fixes the order for the assertions; ordinally, the component's path
        // comes before the longer path of its Cooldown.
        Assert.Collection(
            failure.Errors.OrderBy(e => e.JsonPath, StringComparer.Ordinal),
            e => Assert.Equal(("data/entities/bad.json", "$.Components[2]"), (e.File, e.JsonPath)),
            e => Assert.Equal("$.Components[2].Cooldown", e.JsonPath));
        Assert.Contains("TickingComponent", failure.Errors.First(e => e.JsonPath == "$.Components[2]").Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Ticking is registered under a shorter tag than its class name, so content says Ticking while
    /// the duplicate error names TickingComponent.
    /// </summary>
    private static ContentSchema Schema() => new ContentSchema()
        .AddDefinition<GameEntityData>("entities")
        .AddComponent<ProbeComponent>()
        .AddComponent<StorageProbe>()
        .AddComponent<TickingComponent>("Ticking");

    private void Write(string relativePath, string json)
    {
        // The loader is handed contentRoot and looks in its data folder, so the path must include
        // that folder. WriteAllText does not create directories, hence the call before it.
        var path = Path.Combine(contentRoot, ContentLoader.DATA_FOLDER, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }
}
