using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Economy;

/// <summary>The shipped warehouse, lumberjack and sawmill working together on the clock.</summary>
public sealed class LogisticsChainTests : EconomyTest
{
    public LogisticsChainTests() =>
        Prefabs.SetEntities(ContentLoader.Load(ContentSchema.ForGame(), Path.Combine(AppContext.BaseDirectory, "content")));

    [Fact]
    public void WoodTravelsFromTheLumberjackThroughTheIslandStorageIntoTheSawmill()
    {
        var island = MakeIsland(8, 3);
        Islands.Islands.Add(island);
        Islands.ActiveIsland = island;
        Clock.GoOnline();
        var lumberjack = Build<InternalStorage>(island, "Lumberjack", 0);
        var warehouse = Build<Transporter>(island, "Warehouse", 2);
        var sawmill = Build<InternalStorage>(island, "Sawmill", 4);

        // Beside a warehouse the island holds more of everything.
        Assert.All(island.Storage.ResourceList, item => Assert.Equal(150, item.Cap));
        Assert.Equal(1, warehouse.NearbyIslandStorageCount);

        lumberjack.OutputResources.Transact(EnumResource.Wood, 5);
        sawmill.OutputResources.Transact(EnumResource.Plank, 3);
        Assert.Equal(EnumIndicator.StorageFull, lumberjack.IndicatorHandler!.Current);

        RunTo(200);

        Assert.Equal(0, lumberjack.OutputResources.Balance(EnumResource.Wood));
        // Emptied, it no longer shows a full store (with no trees planted it waits for resources).
        Assert.False(lumberjack.IndicatorHandler.IndicatorActive.GetValueOrDefault(EnumIndicator.StorageFull));

        // The sawmill has sawn all five logs, and the warehouse has carried the planks away.
        Assert.Equal(0, sawmill.InputResources.Balance(EnumResource.Wood));
        Assert.Equal(0, sawmill.OutputResources.Balance(EnumResource.Plank));
        Assert.Equal(0, island.Storage.Balance(EnumResource.Wood));
        Assert.Equal(3 + 5, island.Storage.Balance(EnumResource.Plank));

        // Everyone has done what there was to do and sleeps.
        Assert.False(warehouse.IsWaitingForExecution);
        Assert.True(sawmill.SceneObject.GetComponent<Transporter>() is { IsWaitingForExecution: false });
        Assert.True(sawmill.SceneObject.GetComponent<Archipel.Production.Factory>() is { IsWaitingForExecution: false });

        // Taking the warehouse away takes its room and the sawmill's access with it.
        Field(island, 2, 1).Clear();
        Assert.All(island.Storage.ResourceList, item => Assert.Equal(100, item.Cap));
        Assert.Equal(0, sawmill.SceneObject.GetComponent<Transporter>()!.NearbyIslandStorageCount);
    }

    [Theory]
    [InlineData("Warehouse", "Lagerhaus")]
    [InlineData("Lumberjack", "Holzfäller")]
    [InlineData("Sawmill", "Sägewerk")]
    public void TheBuildingsAreNamedInBothLanguages(string identifier, string german)
    {
        var manager = new Archipel.Presentation.TranslationManager();
        var definition = Prefabs.GetGameEntityPrefab(identifier);
        Assert.Equal(identifier, definition.DisplayName);
        Assert.NotEqual(identifier + "Description", definition.Description);

        manager.SetCurrentLanguage("de");
        Assert.Equal(german, definition.DisplayName);
    }

    private static T Build<T>(Island island, string identifier, int x)
        where T : Archipel.Time.GameComponent
    {
        var entity = island.Build(island.GetField(new GridCoordinate(x, 1)), Archipel.World.GameEntityPrefabManager.Instance!.GetGameEntityPrefab(identifier))!;
        Assert.True(entity.TryGetComponent<T>(out var component));
        return component;
    }
}
