/*
 * Checks that an island and the global resources come through a save unchanged. The test builds an
 * island by hand, puts its components into different states, runs it from tick 100 to 160 and
 * writes both objects to text. A fresh scene with the same entity definitions loads the texts and
 * writes them again, and the two pairs must match. Values are also checked on the loaded objects,
 * because something missing from both texts would go unnoticed in the comparison.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Tests.Economy;
using Archipel.Tests.World;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Persistence;

/// <summary>An island with every state its components know survives save and load into a fresh scene unchanged.</summary>
public sealed class WorldRoundTripTests : EconomyTest
{
    [Fact]
    public void SavingTheLoadedWorldAgainGivesTheSameText()
    {
        // The game's own content plus three entities that exist only here: a fixed cooldown, a
        // dynamic one and an area effect. The list is kept because the second scene needs the same
        // definitions to find the identifiers named in the text.
        var definitions = ContentLoader.Load(ContentSchema.ForGame(), Path.Combine(AppContext.BaseDirectory, "content"))
            .All<GameEntityData>()
            .Concat(
            [
                new GameEntityData { Identifier = "Clockwork", Components = [new TickingComponent { Cooldown = 2f }] },
                new GameEntityData { Identifier = "Camp", Components = [new TickingComponent { CooldownIsDynamic = true }] },
                new GameEntityData { Identifier = "Probe", Components = [new EffectProbe()] },
            ])
            .ToList();
        Prefabs.SetEntities(definitions);
        GameTimeManager.CurrentTick = 100;
        var island = MakeIsland(6, 4);
        island.Name = "Round";
        Islands.ActiveIsland = island;

        // Asleep: the island has no room for the lumberjack's wood, the sawmill's input is full.
        var warehouse = Build<Transporter>(island, "Warehouse", 1, 1);
        Build<InternalStorage>(island, "Lumberjack", 3, 1).OutputResources.Transact(EnumResource.Wood, 3);
        Build<InternalStorage>(island, "Sawmill", 1, 3).InputResources.Transact(EnumResource.Wood, 4);
        island.Storage.Transact(EnumResource.Wood, 150);
        // Three timer states: one running, one paused, and one given its wait by hand, with a
        // fraction that a save rounding to whole numbers would lose.
        Build<TickingComponent>(island, "Clockwork", 5, 0);
        Build<TickingComponent>(island, "Clockwork", 5, 1).Pause();
        Build<TickingComponent>(island, "Camp", 5, 2).ExecuteAfterCooldown(42.5f);
        Build<EffectProbe>(island, "Probe", 4, 3);

        var south = new Sector(island, 1, Field(island, 0, 0));
        var north = new Sector(island, 2, Field(island, 0, 3));
        island.AddSector(south);
        island.AddSector(north);
        // Row 3 goes to the north sector and rows 0 to 2 to the south. Each sector is then told of
        // the other, as a neighbour is added to one side at a time.
        foreach (var field in island.Grid.Values)
        {
            (field.Coordinate.y == 3 ? north : south).AddField(field);
        }

        south.AddNeighbour(north);
        north.AddNeighbour(south);
        // Locked only now, after the sawmill and the probe were built in row 3, so the save holds
        // buildings standing on locked ground.
        north.Lock();
        GlobalResourceManager.GlobalStorage.Transact(EnumResource.Coin, 777);
        GlobalResourceManager.GlobalStorage.Transact(EnumResource.SolarchPoint, 3);
        RunTo(160);
        // The transporter must really be asleep at this point, or the same check on the restored
        // one would prove nothing about that state.
        Assert.False(warehouse.IsWaitingForExecution);

        var islandText = Save(island);
        var globalText = Save(Resources);
        string islandAgain;
        string globalAgain;
        using (new Scene(HeadlessPlatform.Create(log: new MemoryLog())))
        {
            GameComposition.Compose(ScenePart.Bindings | ScenePart.Economy, FixtureDevices);
            GameEntityPrefabManager.Require.SetEntities(definitions);
            var islands = IslandManager.Require;
            var resources = GlobalResourceManager.Require;
            // The clock is set before loading to the tick at which the texts were written, so
            // timers are restored against the same moment.
            GameTimeManager.CurrentTick = 160;
            var loaded = new Island();
            islands.Islands.Add(loaded);
            islands.ActiveIsland = loaded;
            loaded.LoadFromJson(JsonNode.Parse(islandText)!.AsObject());
            resources.LoadFromJson(JsonNode.Parse(globalText)!.AsObject());
            islandAgain = Save(loaded);
            globalAgain = Save(resources);

            Assert.Equal(150, loaded.Storage.Balance(EnumResource.Wood));
            // Field (3, 2) touches the probe at (4, 3) diagonally. A count of 0 would mean the
            // effect was lost on loading, and 2 that it was restored and then applied again.
            Assert.Equal(1, loaded.GetField(new GridCoordinate(3, 2))!.EffectorCount(EnumFieldFlag.TavernNearby));
            Assert.True(loaded.GetField(new GridCoordinate(1, 1))!.Object!.TryGetComponent<Transporter>(out var restored));
            Assert.False(restored.IsWaitingForExecution);
            Assert.Equal(1, restored.NearbyIslandStorageCount);
            Assert.Equal(777, GlobalResourceManager.GlobalStorage.Balance(EnumResource.Coin));
        }

        Assert.Equal(islandText, islandAgain);
        Assert.Equal(globalText, globalAgain);
    }

    /// <summary>
    /// Places the entity and hands back the component under test, so a caller can set its state in
    /// the same statement. An entity without that component fails the test here.
    /// </summary>
    private static T Build<T>(Island island, string identifier, int x, int y)
        where T : GameComponent
    {
        var entity = island.Build(island.GetField(new GridCoordinate(x, y)), GameEntityPrefabManager.Instance!.GetGameEntityPrefab(identifier))!;
        Assert.True(entity.TryGetComponent<T>(out var component));
        return component;
    }

    private static string Save(IJsonSerializableObject value) =>
        Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(value, indented: false));

    /// <summary>Marks the fields around it with an area effect for as long as it stands, as an emitter does.</summary>
    private sealed class EffectProbe : GameComponent
    {
        /// <summary>
        /// The fields marked so far, kept so that removal takes the effect from exactly those
        /// fields and does not have to work out the neighbours again.
        /// </summary>
        private List<GridField> covered = [];

        public override void ReadyInGrid(GridField field)
        {
            base.ReadyInGrid(field);
            covered = [.. field.GetNeighbours(1, 0)];
            covered.ForEach(f => f.ApplyEffect(EnumFieldFlag.TavernNearby));
        }

        public override void RemoveFromGrid(GridField? field)
        {
            // Emptying the list afterwards means a second removal takes nothing away twice.
            covered.ForEach(f => f.RemoveEffect(EnumFieldFlag.TavernNearby));
            covered = [];
            base.RemoveFromGrid(field);
        }

        protected override void OnCloned(Component original, InstantiateMap map)
        {
            base.OnCloned(original, map);
            // A clone starts with no covered fields and so can only take back marks it has set
            // itself once it stands in a grid.
            covered = [];
        }
    }
}
