/*
 * Runs a launched game frame by frame and checks which island the map shows and how often it
 * redraws. OnIslandShown collects each redraw in a list, so an unwanted one fails a test as surely
 * as a missing one. The second test spreads the first draw over frames, then draws the same island
 * in one go with UpdateIsland and compares the layers cell by cell.
 */
using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Tests.Hosting;
using Archipel.Ui.Map;
using Archipel.World;

namespace Archipel.Tests.Ui.Map;

public sealed class MapFollowsTheActiveIslandTests : HostTest
{
    [Fact]
    public void TheMapIsDrawnForTheRunningGameAndRedrawnOnceWhenItsIslandChanges()
    {
        var game = Launch();
        var map = MapManager.Instance!;
        var shown = new List<Island?>();
        map.OnIslandShown += shown.Add;

        // The coast ring reaches eleven fields past the grid on each side.
        Assert.Same(game.ActiveIsland, map.ShownIsland);
        // The 23 extra fields split into 11 on the low side and 12 on the high side.
        Assert.Equal(game.ActiveIsland.MapSize.x + 23, map.GetMapBounds().width);
        var startField = map.CoordinateToWorld(game.ActiveIsland.StartCoordinate);
        Assert.Equal(game.ActiveIsland.StartCoordinate, map.WorldToCoordinate(startField));

        // Frames without a change leave the layers alone.
        game.Frame();
        game.Frame();
        Assert.Empty(shown);

        var second = game.Islands.GenerateIsland(new MapGeneratorSettings
        {
            MapGenerationRandomState = new SeededRandom(3).State,
            MapSize = new GridCoordinate(30, 30),
        });
        // Two frames pass so that a redraw repeated on each frame would show up as a second entry.
        game.Frame();
        game.Frame();

        Assert.Equal([second], shown);
        Assert.Same(second, map.ShownIsland);
        Assert.Equal(30 + 23, map.GetMapBounds().width);

        // Regenerating the shown island in place rebuilds its grid: the map follows.
        MapGenerator.Instance!.GenerateMap(second, new MapGeneratorSettings
        {
            MapGenerationRandomState = new SeededRandom(4).State,
            MapSize = new GridCoordinate(20, 20),
        });
        game.Frame();

        Assert.Equal([second, second], shown);
        Assert.Equal(20 + 23, map.GetMapBounds().width);
    }

    [Fact]
    public void AFirstLookDrawnOverSeveralFramesEqualsOneDrawnAtOnceAndLeavesTheGameSequenceAlone()
    {
        var game = Launch(start: false);
        var map = MapManager.Instance!;
        // Must be set before Start, hence the launch with start: false.
        map.SpreadsFirstDraw = true;
        var shown = new List<Island?>();
        map.OnIslandShown += shown.Add;
        game.Start();
        var steps = 0;
        // The counter rises once per frame run. A map that never appears leaves 101 here and one
        // drawn in a single frame leaves 1, and the range check below rejects both.
        while (map.ShownIsland is null && steps++ < 100)
        {
            // Draws from the game's sequence between the steps must not change what the map draws.
            game.Scene.Platform.Random.Value();
            game.Frame();
        }

        Assert.InRange(steps, 2, 100);

        var island = game.ActiveIsland;
        Assert.Equal([island], shown);
        // ToList reads the layers now; a lazy query would run after UpdateIsland and compare the
        // second draw with itself.
        var staged = map.Layers.Select(Snapshot).ToList();
        var bounds = map.GetMapBounds();
        var borders = map.SectorBorderContainer.Count;

        map.UpdateIsland(island);

        Assert.Equal(bounds, map.GetMapBounds());
        Assert.Equal(borders, map.SectorBorderContainer.Count);
        var atOnce = map.Layers.Select(Snapshot).ToList();
        // Layer 4 holds the wind decorations, the part that depends on random draws.
        Assert.NotEmpty(atOnce[4]);
        for (var i = 0; i < atOnce.Count; i++)
        {
            Assert.Equal(atOnce[i], staged[i]);
        }
    }

    private static List<(GridCoordinate Cell, string Tile, TileData Data)> Snapshot(TileLayer layer) =>
        [.. layer.Cells.Select(c => (c.Cell, c.Tile.Name, c.Data)).OrderBy(c => c.Cell.x).ThenBy(c => c.Cell.y)];
}
