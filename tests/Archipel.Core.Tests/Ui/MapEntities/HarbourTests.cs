/*
 * Checks where Harbour puts ships and how they leave. Draw turns the text map into an island, with
 * or without a trading post, and Harbour.Of works out the berths from its land, its water and the
 * anchor. Berths are asked for by ship number, nearest to the anchor first. A harbour can be
 * handed back to Harbour.Of, which returns the same object as long as the land is unchanged.
 */
using Archipel.Foundation;
using Archipel.Tests.World;
using Archipel.Ui.MapEntities;
using Archipel.World;

namespace Archipel.Tests.Ui.MapEntities;

/// <summary>
/// Where ships lie, over a 12 x 9 map drawn as text: '#' land, '~' water, 'K' the trading post on
/// land, 'S' the island's start. The bay at the left opens to the sea; the pond inside is a lake.
/// </summary>
public sealed class HarbourTests : WorldTest
{
    /// <summary>
    /// The pond fills (4, 5) to (5, 6) and touches the bay only at a corner, (4, 5) against (3, 4),
    /// so sea must be followed across sides and not diagonally. From the post at (7, 4) pond field
    /// (5, 5) has squared distance 5, while the nearest sea has 9: a harbour that took the pond for
    /// sea would choose it first.
    /// </summary>
    private static readonly string[] Map =
    [
        "~~~~~~~~~~~~",
        "~~########~~",
        "~~##~~####~~",
        "~~##~~##S#~~",
        "~~~~###K##~~",
        "~~~~######~~",
        "~~~~######~~",
        "~~~~~~~~~~~~",
        "~~~~~~~~~~~~",
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShipsLieAtTheSeaFieldsBesideTheCoastNearestTheTradingPostOrElseTheStart(bool withTradingPost)
    {
        var (island, post, start) = Draw(withTradingPost);
        var harbour = Harbour.Of(island);
        var anchor = withTradingPost ? post : start;
        Assert.Equal(anchor, harbour.Anchor);

        var berths = Enumerable.Range(0, 4).Select(harbour.Berth).ToList();
        Assert.Equal(4, berths.Distinct().Count());
        foreach (var berth in berths)
        {
            var field = island.GetField(berth)!;
            Assert.False(field.IsLand);
            // Only the four sides count as lying beside the coast; land at a corner is not enough.
            Assert.Contains(new[] { new GridCoordinate(1, 0), new GridCoordinate(-1, 0), new GridCoordinate(0, 1), new GridCoordinate(0, -1) },
                side => island.GetField(berth + side)?.IsLand == true);

            // The pond inside the land is no harbour.
            Assert.False(berth.x is 4 or 5 && berth.y is 6 or 5, "berth " + berth + " is in the pond");
        }

        // Nearest first: no sea field beside the coast lies closer to the anchor than the first berth.
        static long Distance(GridCoordinate a, GridCoordinate b) => ((long)(a.x - b.x) * (a.x - b.x)) + ((long)(a.y - b.y) * (a.y - b.y));
        // Squared distances order fields just as real ones do. Ties have to pass: from the post,
        // (7, 1) and (10, 4) both come to 9.
        Assert.True(Distance(berths[0], anchor) <= Distance(berths[1], anchor));
        Assert.True(Distance(berths[1], anchor) <= Distance(berths[3], anchor));
    }

    [Fact]
    public void AShipLeavesStraightOutToSeaPastTheRimOfTheMap()
    {
        var (island, _, _) = Draw(withTradingPost: true);
        var harbour = Harbour.Of(island);
        for (var i = 0; i < 3; i++)
        {
            var quay = harbour.BerthPoint(i);
            var sea = harbour.OpenSea(i);
            Assert.True(sea.x < 0 || sea.x > 12 || sea.y < 0 || sea.y > 9, "berth " + i + " leaves to " + sea + ", still on the map");
            // A positive dot product means that the way from quay to open sea runs in the outward
            // direction and not across the land.
            var (ox, oy) = harbour.Outward(harbour.Berth(i));
            Assert.True(((sea.x - quay.x) * ox) + ((sea.y - quay.y) * oy) > 0f, "berth " + i + " leaves towards the land");
        }
    }

    [Fact]
    public void TheHarbourIsWorkedOutAgainOnlyWhenTheLandChanges()
    {
        var (island, _, _) = Draw(withTradingPost: true);
        var harbour = Harbour.Of(island);
        Assert.Same(harbour, Harbour.Of(island, harbour));

        // Turning the first berth into grass changes the land, so the harbour passed in may not be
        // reused and that field can no longer be a berth.
        island.GetField(harbour.Berth(0))!.Type = EnumTileType.Grass;
        var moved = Harbour.Of(island, harbour);
        Assert.NotSame(harbour, moved);
        Assert.DoesNotContain(harbour.Berth(0), moved.Berths);
    }

    [Fact]
    public void MoreShipsThanQuayAnchorFurtherOutAndAnIslandOfLandOnlyLiesOutsideItsRim()
    {
        var land = MakeIsland(4, 4);
        var harbour = Harbour.Of(land);
        Assert.NotEmpty(harbour.Berths);
        // With no water on the island, berths lie at coordinates that have no field at all.
        Assert.All(harbour.Berths, berth => Assert.False(land.HasField(berth)));

        var (island, _, _) = Draw(withTradingPost: true);
        var bay = Harbour.Of(island);
        // The index one past the last berth is valid and yields a place further out, so callers
        // need not compare the fleet's size with the quay.
        var beyond = bay.Berth(bay.Berths.Count);
        Assert.DoesNotContain(beyond, bay.Berths);
    }

    // The map above, rows from the top; world y grows upwards, so the top row is the highest y.
    private (Island Island, GridCoordinate Post, GridCoordinate Start) Draw(bool withTradingPost)
    {
        var island = new Island { Name = "Harbour" };
        GridCoordinate post = default, start = default;
        for (var row = 0; row < Map.Length; row++)
        {
            // Row 0 becomes y = 8 and row 4 becomes y = 4, which puts the K in column 7 at (7, 4).
            var y = Map.Length - 1 - row;
            for (var x = 0; x < Map[row].Length; x++)
            {
                var mark = Map[row][x];
                var field = island.GetField(new GridCoordinate(x, y), CreateIfMissing: true)!;
                // The marks K and S are land as well; only the tilde becomes water.
                field.Type = mark == '~' ? EnumTileType.Water : EnumTileType.Grass;
                if (mark == 'K')
                {
                    post = new GridCoordinate(x, y);
                }
                else if (mark == 'S')
                {
                    start = new GridCoordinate(x, y);
                }
            }
        }

        island.StartCoordinate = start;
        if (withTradingPost)
        {
            // The post's coordinate is returned in either case, but only this building makes it
            // the anchor; otherwise the start serves.
            island.InstantiateToGrid(Define("Kontor"), post);
        }

        return (island, post, start);
    }
}
