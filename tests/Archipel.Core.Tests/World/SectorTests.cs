/*
 * Tests how a Sector locks, reveals and conquers its fields, links to neighbours, notifies the
 * island and goes to and from JSON. The constructor builds the same layout for each test, since
 * xUnit creates a new instance per test: a row of four fields, the left pair in sector 1 and the
 * right pair in sector 2, each naming the other as neighbour. Tests change the sectors and then
 * read the effect on the island's fields and totals.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Persistence;
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class SectorTests : WorldTest
{
    private readonly Island island;
    private readonly Sector west;
    private readonly Sector east;

    public SectorTests()
    {
        island = MakeIsland(4, 1);
        west = new Sector(island, 1, Field(island, 0, 0));
        east = new Sector(island, 2, Field(island, 2, 0));
        island.AddSector(west);
        island.AddSector(east);
        west.AddField(Field(island, 0, 0));
        west.AddField(Field(island, 1, 0));
        east.AddField(Field(island, 2, 0));
        east.AddField(Field(island, 3, 0));
        west.AddNeighbour(east);
        east.AddNeighbour(west);
    }

    /// <summary>
    /// Conquest reaches one step outward: the neighbour and its fields become revealed but stay
    /// locked. The island counts 2 of 4 fields as conquered, and is conquered itself only after the
    /// second sector falls.
    /// </summary>
    [Fact]
    public void ConqueringRevealsTheNeighbourButLeavesItLocked()
    {
        west.Lock();
        east.Lock();

        west.Conquer();

        Assert.True(Field(island, 1, 0).IsUnlocked);
        Assert.True(Field(island, 3, 0).IsRevealed);
        Assert.False(Field(island, 3, 0).IsUnlocked);
        Assert.True(east.IsRevealed);
        Assert.False(east.IsConquered);
        Assert.False(island.IsConquered);
        Assert.Equal(2, island.SectorConqueredFieldCount);
        Assert.Equal(4, island.SectorFieldCount);

        east.Conquer();
        Assert.True(Field(island, 3, 0).IsUnlocked);
        Assert.True(island.IsConquered);
    }

    /// <summary>
    /// A repeated Conquer is not skipped, so subscribers must cope with being told again about a
    /// field that was already unlocked.
    /// </summary>
    [Fact]
    public void ConqueringTwiceRaisesTheFieldNotificationsAgain()
    {
        var calls = 0;
        Field(island, 0, 0).OnObjectsChanged += () => calls++;

        west.Conquer();
        west.Conquer();

        Assert.Equal(2, calls);
        Assert.True(west.IsConquered);
    }

    [Fact]
    public void NeighboursAreListedOnceAndFieldsTakeTheSectorID()
    {
        // Repeats the link made in the constructor; the list must still hold a single entry.
        west.AddNeighbour(east);

        Assert.Equal([2], west.NeighbourIDs);
        Assert.Equal([east], west.Neighbours);
        Assert.Equal(2, Field(island, 3, 0).SectorID);
    }

    [Fact]
    public void MapIsToldAboutBordersExceptWhileGenerating()
    {
        var redraws = 0;
        island.OnSectorsChanged += _ => redraws++;

        island.IsGenerating = true;
        west.Lock();
        west.Conquer();
        Assert.Equal(0, redraws);

        island.IsGenerating = false;
        west.Lock();
        // One call, not three: the changes made while generating are not reported afterwards.
        Assert.Equal(1, redraws);
    }

    [Fact]
    public void RecordKeepsTheFieldOrderAndLeavesFieldStateToTheFields()
    {
        // Takes a field from each existing sector, in descending order of x, so that a record
        // sorted by coordinate would differ from the expected text.
        var mixed = new Sector(island, 7, Field(island, 3, 0));
        mixed.AddField(Field(island, 3, 0));
        mixed.AddField(Field(island, 0, 0));
        mixed.AddNeighbour(west);
        mixed.Lock();
        var text = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(mixed, indented: false));
        Assert.Equal(
            "{\"ID\":7,\"IsConquered\":false,\"IsRevealed\":false,\"Center\":{\"x\":3,\"y\":0},"
            + "\"Fields\":[{\"x\":3,\"y\":0},{\"x\":0,\"y\":0}],\"NeighbourIDs\":[1]}",
            text);
        // The fields change after the record was written. Loading must leave these values alone,
        // although the record describes a locked sector that lists this field.
        Field(island, 0, 0).SectorID = 1;
        Field(island, 0, 0).IsUnlocked = true;

        var loaded = new Sector(island);
        loaded.LoadFromJson(JsonNode.Parse(text)!.AsObject());

        Assert.Equal([Field(island, 3, 0), Field(island, 0, 0)], loaded.Fields);
        // The record stores just coordinates; the load looks them up on the island and must yield
        // the island's own field objects.
        Assert.Same(Field(island, 3, 0), loaded.Center);
        Assert.False(loaded.IsConquered);
        Assert.Equal(1, Field(island, 0, 0).SectorID);
        Assert.True(Field(island, 0, 0).IsUnlocked);
    }

    /// <summary>
    /// The records fail on an unknown field, a missing last key and a missing early key. West keeps
    /// its two fields and its neighbour each time, so a load has to read and check the whole record
    /// before it changes the sector.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\":1,\"IsConquered\":true,\"IsRevealed\":true,\"Center\":{\"x\":0,\"y\":0},\"Fields\":[{\"x\":9,\"y\":9}],\"NeighbourIDs\":[]}", "(9, 9)")]
    [InlineData("{\"ID\":1,\"IsConquered\":true,\"IsRevealed\":true,\"Center\":{\"x\":0,\"y\":0},\"Fields\":[]}", "NeighbourIDs")]
    [InlineData("{\"ID\":1,\"IsRevealed\":true,\"Center\":{\"x\":0,\"y\":0},\"Fields\":[],\"NeighbourIDs\":[]}", "IsConquered")]
    public void BrokenRecordFailsAndChangesNothing(string json, string named)
    {
        var failure = Assert.Throws<SaveFileException>(() => west.LoadFromJson(JsonNode.Parse(json)!.AsObject()));

        Assert.Contains(named, failure.Message, StringComparison.Ordinal);
        Assert.Equal(2, west.FieldCount);
        Assert.Equal([2], west.NeighbourIDs);
    }

    [Fact]
    public void UnknownSectorIsAnErrorForGetAndFalseForTry()
    {
        Assert.Throws<KeyNotFoundException>(() => island.GetSector(9));
        Assert.False(island.TryGetSector(9, out _));
        Assert.True(island.TryGetSector(2, out var found));
        Assert.Same(east, found);
    }
}
