/*
 * Follows a placed entity through its life: instantiation on a field, its saved record, and
 * restoring from such a record. The constructor defines one hut with two probes and a ticking
 * component, and the probes write their callbacks to a shared journal, from which the tests read
 * the order of events. Restoring finds the definition by name, places the entity with fresh
 * components, and only then loads the saved state into them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class GameEntityTests : WorldTest
{
    /// <summary>
    /// The placed copies write to this same list as the definition's probes, so it shows the order
    /// across components.
    /// </summary>
    private readonly List<string> journal = [];
    private readonly Island island;
    private readonly GameEntityData hut;

    public GameEntityTests()
    {
        island = MakeIsland(3, 1);
        // The probe is listed before the storage on purpose for the order tests: storage must
        // still come first when the entity is set up.
        hut = Define("Hut", new ProbeComponent { Journal = journal }, new StorageProbe { Journal = journal }, new TickingComponent { Cooldown = 2f });
    }

    [Fact]
    public void RecordNamesTheDefinitionTheFieldAndEveryComponent()
    {
        var entity = island.InstantiateToGrid(hut, new GridCoordinate(1, 0));
        Assert.True(entity.TryGetComponent<ProbeComponent>(out var probe));
        probe.Value = 3;

        var text = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(entity, indented: false));

        // Component keys are the class names in lower case, in the definition's order rather than
        // the load order.
        Assert.Equal(
            "{\"prefab_identifier\":\"Hut\",\"grid_coordinate\":{\"x\":1,\"y\":0},\"components\":{"
            + "\"probecomponent\":{\"Value\":3},\"storageprobe\":{\"Value\":0},"
            + "\"tickingcomponent\":{\"LastExecutionTick\":0,\"IsPaused\":false,\"IsWaitingForExecution\":true,\"QueueRank\":0}}}",
            text);
    }

    [Fact]
    public void StorageRestoresBeforeTheComponentsThatUseIt()
    {
        // The record names the hut in lower case and lists the probe before the storage; neither
        // may matter. Every probe is ready in the grid before the first one loads its state, so
        // Load can rely on its neighbours being in place.
        var record = Json("{\"prefab_identifier\":\"hut\",\"grid_coordinate\":{\"x\":2,\"y\":0},"
            + "\"components\":{\"probecomponent\":{\"Value\":1},\"storageprobe\":{\"Value\":2}}}");

        var entity = new GameEntity();
        entity.LoadFromJsonAndInstantiateWithComponents(record, island);

        Assert.Same(hut, entity.Prefab);
        Assert.Same(entity, Field(island, 2, 0).Object);
        Assert.Equal(["StorageProbe.ReadyInGrid", "ProbeComponent.ReadyInGrid", "StorageProbe.Load", "ProbeComponent.Load"], journal);
    }

    [Fact]
    public void StorageComesFirstAndEqualLoadOrdersKeepTheirPlaceOnTheObject()
    {
        var barn = Define("Barn", new OtherProbe { Journal = journal }, new StorageProbe { Journal = journal }, new ProbeComponent { Journal = journal });

        island.InstantiateToGrid(barn, GridCoordinate.zero);

        Assert.Equal(["StorageProbe.ReadyInGrid", "OtherProbe.ReadyInGrid", "ProbeComponent.ReadyInGrid"], journal);
    }

    [Fact]
    public void RecordWithoutComponentsKeepsTheFreshState()
    {
        GameTimeManager.CurrentTick = 40;
        var entity = new GameEntity();

        entity.LoadFromJsonAndInstantiateWithComponents(Json("{\"prefab_identifier\":\"Hut\",\"grid_coordinate\":{\"x\":0,\"y\":0}}"), island);

        Assert.True(entity.TryGetComponent<TickingComponent>(out var ticking));
        // The cooldown of 2 seconds is 10 ticks and starts at the current tick: 40 + 10 = 50.
        Assert.Equal(50, ticking.Execution!.TriggersAtTick);
        Assert.DoesNotContain(journal, line => line.EndsWith(".Load", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownDefinitionFailsTheLoadAndPlacesNothing()
    {
        var record = Json("{\"prefab_identifier\":\"Ghost\",\"grid_coordinate\":{\"x\":0,\"y\":0},\"components\":{}}");

        var failure = Assert.Throws<SaveFileException>(() => new GameEntity().LoadFromJsonAndInstantiateWithComponents(record, island));

        Assert.Contains("Ghost", failure.Message, StringComparison.Ordinal);
        // The failure is both logged and thrown, and it comes before the field is occupied.
        Assert.Equal(["GameEntity missing in mapping Ghost!"], Errors);
        Assert.True(Field(island, 0, 0).IsEmpty);
    }

    [Fact]
    public void ComponentLookupMatchesSubclassesAndRemembersAbsence()
    {
        var shed = Define("Shed", new StorageProbe());
        var entity = island.InstantiateToGrid(shed, GridCoordinate.zero);

        Assert.True(entity.TryGetComponent<ProbeComponent>(out var probe));
        Assert.IsType<StorageProbe>(probe);
        Assert.False(entity.HasComponent<OtherProbe>());

        // The lookup above has already answered no for OtherProbe, and that answer is kept. A
        // component added to the instance afterwards stays invisible to the entity for that type.
        entity.Instance!.AddComponent(new OtherProbe());
        Assert.False(entity.HasComponent<OtherProbe>());
    }

    [Fact]
    public void EveryPlacementGetsItsOwnComponents()
    {
        var first = island.InstantiateToGrid(hut, new GridCoordinate(0, 0));
        var second = island.InstantiateToGrid(hut, new GridCoordinate(1, 0));
        first.TryGetComponent<ProbeComponent>(out var a);
        second.TryGetComponent<ProbeComponent>(out var b);

        a!.Value = 5;

        Assert.NotSame(a, b);
        Assert.Equal(0, b!.Value);
        Assert.Same(Field(island, 1, 0), b.Field);
        Assert.Same(hut, b.GameEntityData);
        Assert.Same(island, b.Island);
        // Only the copies are bound to a field. If the definition's own component were bound,
        // placements would share state.
        Assert.Null(hut.Components[0].Field);
        Assert.Same(island.Root, first.Instance!.Parent);
        // An entity stands in the middle of its cell, so cell (1, 0) gives (1.5, 0.5).
        Assert.Equal(new WorldPoint(1.5f, 0.5f), second.Position);
    }

    private static JsonObject Json(string text) => JsonNode.Parse(text)!.AsObject();
}
