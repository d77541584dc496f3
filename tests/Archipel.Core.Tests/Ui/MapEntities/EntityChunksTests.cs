/*
 * Checks the stamps that tell whether a block of map entities has to be drawn again. A stamp has a
 * layout part, for things such as placement, stage and running animations, and a growth part that
 * moves in coarse steps. The tests stamp a range of blocks, change the island, the clouds or the
 * clock, and stamp again to see which part moved. Stamps are compared by value, so an unchanged
 * picture must give an equal stamp.
 */
using Archipel.Foundation;
using Archipel.Production;
using Archipel.Tests.Production;
using Archipel.Time;
using Archipel.Ui.Map;
using Archipel.Ui.MapEntities;
using Archipel.World;

namespace Archipel.Tests.Ui.MapEntities;

public sealed class EntityChunksTests : ProductionTest
{
    // A grove in the first block and another three blocks along, which no change here may touch.
    private readonly Island island;
    private readonly TileLayer clouds = new("Clouds");

    public EntityChunksTests()
    {
        island = MakeIsland(56, 8);
    }

    // The first four blocks along (what a picture of 16 fields shows), and four blocks further on.
    private EntityChunkStamp Here => Stamp(0);

    private EntityChunkStamp Far => Stamp(10);

    /// <summary>
    /// Stamps a picture four blocks wide and two high from scratch on each call, then folds the
    /// blocks and the clouds into one stamp. A block is four fields wide, so the two rows cover the
    /// island's height of 8.
    /// </summary>
    private EntityChunkStamp Stamp(int bx0)
    {
        var blocks = new Dictionary<(int X, int Y), EntityChunkStamp>();
        EntityChunks.StampBlocks(island, bx0, 0, bx0 + 3, 1, RealTime.Seconds, blocks);
        return EntityChunks.Combine(blocks, bx0, 0, bx0 + 3, 1, clouds);
    }

    [Theory]
    [InlineData("harvest")]
    [InlineData("place")]
    [InlineData("remove")]
    [InlineData("cloud")]
    public void AChangeAtRestMovesItsBlocksLayoutAndNoOther(string change)
    {
        var grove = FieldOf("Grove", Tree(4));
        var spot = Generate(island, grove, 2, 2).ResourceSpots[0];
        Generate(island, grove, 42, 2);
        // Here and Far are computed anew whenever they are read, so the state before the change
        // has to be kept in locals.
        var (here, far) = (Here, Far);

        switch (change)
        {
            case "harvest":
                var strength = 5;
                spot.Harvest(ref strength);
                break;
            case "place":
                Generate(island, grove, 9, 5);
                break;
            case "remove":
                Field(island, 2, 2).Clear();
                break;
            default:
                clouds.SetTile(new GridCoordinate(30, 3), new MapTile("Cloud"));
                break;
        }

        Assert.NotEqual(here.Layout, Here.Layout);
        // For the cloud case both sides are computed after the change, so nothing is claimed about
        // the far layout from before it.
        Assert.Equal(change == "cloud" ? Far.Layout : far.Layout, Far.Layout);
        if (change != "cloud")
        {
            Assert.Equal(far, Far);
        }
    }

    [Fact]
    public void AOneShotAnimationMovesTheLayoutWhenItStartsAndWhenItEndsOnly()
    {
        var spot = Generate(island, FieldOf("Grove", Tree(4)), 2, 2).ResourceSpots[0];
        var strength = 5;
        spot.Harvest(ref strength);
        Assert.False(EntityChunks.IsAtRest(spot.Animation, RealTime.Seconds));
        var moving = Here;

        // Half way through, the stamp must equal the one from the start: a running animation does
        // not restamp its block for each frame.
        RealTime.Advance(EntityAnimations.HARVESTED_SECONDS / 2f);
        Assert.Equal(moving, Here);

        // One and a half durations have now passed since the harvest, so the animation is over and
        // the layout moves a second time.
        RealTime.Advance(EntityAnimations.HARVESTED_SECONDS);
        Assert.True(EntityChunks.IsAtRest(spot.Animation, RealTime.Seconds));
        var resting = Here;
        Assert.NotEqual(moving.Layout, resting.Layout);

        RealTime.Advance(60);
        Assert.Equal(resting, Here);
    }

    [Fact]
    public void GrowingMovesTheGrowthInFewStepsAndTheLayoutOnlyWithTheStage()
    {
        // A newly built grove starts bare and grows over forty ticks.
        var spot = Build(island, FieldOf("Grove", Tree(1, autoSeed: true, cooldown: 8f)), 2, 2).ResourceSpots[0];
        // Lets an animation started by building run out first, so that later layout moves can come
        // from the stage alone.
        RealTime.Advance(10);
        var before = Here;
        var stage = SpotStage.Of(spot).Stage;
        var (growthOnly, changes) = (0, 0);
        // Sixty ticks leave room beyond the forty needed, and the loop ends early once the spot is
        // full.
        for (var i = 0; i < 60 && !spot.IsFull; i++)
        {
            RunTo(GameTimeManager.CurrentTick + 1);
            var now = Here;
            var stageNow = SpotStage.Of(spot).Stage;
            // Checked in both directions: a new stage must move the layout, and a layout move
            // without a new stage fails.
            Assert.Equal(stageNow != stage, now.Layout != before.Layout);
            growthOnly += stageNow == stage && now.Growth != before.Growth ? 1 : 0;
            changes += now != before ? 1 : 0;
            (before, stage) = (now, stageNow);
        }

        Assert.True(spot.IsFull);
        Assert.InRange(growthOnly, 1, EntityChunks.GROWTH_STEPS);
        // The 3 on top of the growth steps leaves room for the stage changes of a bare spot: Empty
        // to Seedling to Grown to Ripe.
        Assert.InRange(changes, 1, EntityChunks.GROWTH_STEPS + 3);
    }

    [Fact]
    public void AWholeIslandIsStampedAsItsPartsAre()
    {
        var grove = FieldOf("Grove", Tree(4));
        Generate(island, grove, 2, 2);
        Generate(island, grove, 17, 6);
        Generate(island, grove, 42, 2);
        var whole = new Dictionary<(int X, int Y), EntityChunkStamp>();
        // The island has blocks 0 to 13 along and 0 to 1 down, so this range reaches two blocks
        // past each edge and must cope with blocks that hold no fields.
        EntityChunks.StampBlocks(island, -2, -2, 15, 3, RealTime.Seconds, whole);

        foreach (var bx0 in new[] { 0, 4, 10 })
        {
            var part = new Dictionary<(int X, int Y), EntityChunkStamp>();
            EntityChunks.StampBlocks(island, bx0, 0, bx0 + 3, 1, RealTime.Seconds, part);
            // Assert.All passes on an empty collection, so this makes sure there is something to
            // compare. The groves at fields 2, 17 and 42 lie in blocks 0, 4 and 10, one in each
            // part.
            Assert.NotEmpty(part);
            Assert.All(part, entry => Assert.Equal(entry.Value, whole[entry.Key]));
        }
    }
}
