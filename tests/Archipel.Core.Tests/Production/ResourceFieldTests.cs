/*
 * Follows the resource spots of a field from creation through clearing to saving and loading. A
 * spot is reachable in two ways, from its ResourceField and as a component of the tile, and
 * several tests check that both agree. Spots of a built field start bare with a growth event on
 * the clock, while generated ones start full with none. The loading tests compare a restored field
 * or island with the state it was saved from.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Production;
using Archipel.Tests.Persistence;
using Archipel.World;

namespace Archipel.Tests.Production;

public sealed class ResourceFieldTests : ProductionTest
{
    private readonly Island island;

    public ResourceFieldTests()
    {
        island = MakeIsland(4, 4);
    }

    [Fact]
    public void APlayerBuiltFieldStartsWithItsCountOfBareGrowingSpots()
    {
        var field = Build(island, FieldOf("Grove", Tree(3), whenBuilt: 2), 1, 1);

        Assert.Equal(2, field.ResourceSpotCount);
        Assert.All(field.ResourceSpots, spot => Assert.True(spot.IsGrowing));
        Assert.True(field.IsDepleted);
        Assert.Equal(2, Field(island, 1, 1).GetComponents<Resource>().Count);
    }

    /// <summary>
    /// Sixteen fields draw their counts from the range 2 to 4. The subset check catches a count
    /// outside it, and the last check catches a count that does not vary at all.
    /// </summary>
    [Fact]
    public void GeneratedFieldsGetFullSpotsWithinTheAuthoredRange()
    {
        var data = FieldOf("Grove", Tree(3), min: 2, max: 4);
        var counts = new HashSet<int>();
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                var field = Generate(island, data, x, y);
                counts.Add(field.ResourceSpotCount);
                Assert.All(field.ResourceSpots, spot => Assert.True(spot.IsFull && !spot.IsWaitingForExecution));
            }
        }

        Assert.Subset(new HashSet<int> { 2, 3, 4 }, counts);
        Assert.True(counts.Count > 1);
    }

    [Fact]
    public void SpotsStandInsideThePaddedTileAndApartFromEachOther()
    {
        var field = Generate(island, FieldOf("Grove", Tree(), min: 3, max: 3), 2, 1);
        var tile = Field(island, 2, 1).Rect;

        foreach (var spot in field.ResourceSpots)
        {
            // The bounds are not the same on both axes: x keeps 0.1 from either side, while y may
            // start at the tile's edge but ends at 0.8.
            Assert.InRange(spot.Position.x, tile.x + 0.1f, tile.x + 0.9f);
            Assert.InRange(spot.Position.y, tile.y, tile.y + 0.8f);
        }

        Assert.Equal(3, field.ResourceSpots.Select(s => s.Position).Distinct().Count());
    }

    [Fact]
    public void ClearingTheFieldTakesItsSpotsOffTheTileAndStopsTheirGrowth()
    {
        var field = Build(island, FieldOf("Grove", Tree(), whenBuilt: 2), 1, 1);
        // The list is copied before the clearing so that the spots can still be inspected once
        // they have left the field.
        var spots = field.ResourceSpots.ToList();

        Field(island, 1, 1).Clear();

        Assert.False(Field(island, 1, 1).HasComponent<Resource>());
        // A null execution means that no growth event is left to fire for a spot that no longer
        // stands.
        Assert.All(spots, spot => Assert.Null(spot.Execution));
    }

    [Fact]
    public void TheBuildAnimationPlaysOnEverySpot()
    {
        var field = Build(island, FieldOf("Grove", Tree(), whenBuilt: 2), 1, 1);

        field.PlayBuildAnimation();

        Assert.All(field.ResourceSpots, spot => Assert.Equal(Resource.ANIMATION_BUILD_FIELD, spot.Animation.State));
    }

    [Fact]
    public void TheRecordBringsBackEverySpotWhereItStoodInsteadOfNewOnes()
    {
        var data = FieldOf("Grove", Tree(3, cooldown: 2f), min: 3, max: 3);
        var original = Generate(island, data, 1, 1);
        // The three spots are put into different states: one full, one cut, one emptied and sown
        // again. Harvest takes its strength by reference, hence the variable; 7 cannot empty three
        // stacks of 5 health.
        var strength = 7;
        original.ResourceSpots[1].Harvest(ref strength);
        original.ResourceSpots[2].Deplete();
        original.ResourceSpots[2].Seed();
        var json = JsonNode.Parse(JsonExtensions.SerializeToUtf8(original, indented: false))!.AsObject();
        // Both the record and the expected values are taken before the field is cleared, and
        // ToList makes the query run now.
        var expected = original.ResourceSpots.Select(s => (s.Position, s.CurrentAvailableStacks, s.CurrentStackHealth, s.IsGrowing)).ToList();
        Field(island, 1, 1).Clear();

        var entity = new GameEntity(data, new GridCoordinate(1, 1));
        island.InstantiateGameEntity(entity);
        var loaded = entity.Instance!.GetComponent<ResourceField>()!;
        loaded.LoadFromJson(json);

        Assert.Equal(
            expected,
            loaded.ResourceSpots.Select(s => (s.Position, s.CurrentAvailableStacks, s.CurrentStackHealth, s.IsGrowing)));
        // Three spots on the tile, not more, shows that the saved ones replaced any that were
        // there before loading instead of joining them.
        Assert.Equal(3, Field(island, 1, 1).GetComponents<Resource>().Count);
        Assert.Equal(3, loaded.Resources.Count);
    }

    /// <summary>
    /// The rows are a record without spots, a spot that has an offset but lacks the rest, and a
    /// spot that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{ }""")]
    [InlineData("""{ "spots": [ { "offset": { "x": 0, "y": 0 } } ] }""")]
    [InlineData("""{ "spots": [ 3 ] }""")]
    public void ABrokenRecordFailsAndKeepsTheSpotsThere(string record)
    {
        var field = Generate(island, FieldOf("Grove", Tree(), min: 2, max: 2), 1, 1);
        var before = field.ResourceSpots.ToList();

        Assert.Throws<SaveFileException>(() => field.LoadFromJson(JsonNode.Parse(record)!.AsObject()));

        // The same spots must still be there, so a failed load may not have removed or replaced
        // any of them.
        Assert.Equal(before, field.ResourceSpots);
    }
    [Fact]
    public void LoadingASavedIslandMakesNoSpotOfItsOwnAndDrawsNothingFromTheGenerator()
    {
        // Spots of different counts and growth, so made-up spots could not pass for the saved ones.
        var data = FieldOf("Grove", Tree(3, cooldown: 2f), whenBuilt: 1, min: 3, max: 3);
        // The generated field has three spots. The built one starts with one and gets another, so
        // its two match neither the count for building nor the one for generation.
        Generate(island, data, 0, 0);
        var built = Build(island, data, 2, 2);
        built.AddSpot();
        var saved = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(island, indented: false));
        // Taken after the first island is finished, so that only the loading can move the
        // generator's state.
        var random = Platform.Random.State;

        var loaded = new Island();
        loaded.LoadFromJson(JsonNode.Parse(saved)!.AsObject());

        Assert.Equal(random, Platform.Random.State);
        Assert.Equal(
            SameClockRecords.WithoutQueueRanks(saved),
            SameClockRecords.WithoutQueueRanks(Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(loaded, indented: false))));
        Assert.Equal(
            [(3, 3), (2, 2)],
            new[] { Field(loaded, 0, 0), Field(loaded, 2, 2) }.Select(f =>
            {
                var field = f.Object!.Instance!.GetComponent<ResourceField>()!;
                return (field.ResourceSpotCount, f.GetComponents<Resource>().Count);
            }));

        // What stays due is the growth of the spots that stand on both islands; cancelled events wait to be dropped.
        var due = new HashSet<Archipel.Time.GameTimeEvent>();
        // Dequeuing empties the clock's queue, so this has to come after everything that still
        // needs the clock.
        while (Clock.WaitingEvents.Count > 0)
        {
            if (Clock.WaitingEvents.Dequeue() is { IsActive: true } live)
            {
                due.Add(live);
            }
        }

        var growing = new[] { island, loaded }
            .SelectMany(i => i.Grid.Values)
            .SelectMany(f => f.GetComponents<Resource>())
            .Select(spot => spot.Execution)
            .OfType<Archipel.Time.GameTimeEvent>()
            .ToHashSet();
        // The two spots of the built field grow on both islands, which makes four; the full spots
        // have no execution and OfType drops their nulls. Equal sets then prove that loading left
        // no live event behind for a spot that stands nowhere.
        Assert.Equal(4, growing.Count);
        Assert.Equal(growing, due);
    }
}
