/*
 * Runs a launched game frame by frame and checks that the map shows its active island. A redraw is
 * expected when another island becomes active or when the shown one is regenerated, and none in
 * between.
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
        // Subscribed after the launch, so the first drawing is not in the list and later entries
        // are redraws.
        map.OnIslandShown += shown.Add;

        // The coast ring reaches eleven fields past the grid on each side.
        Assert.Same(game.ActiveIsland, map.ShownIsland);
        Assert.Equal(game.ActiveIsland.MapSize.x + 23, map.GetMapBounds().width);
        var startField = map.CoordinateToWorld(game.ActiveIsland.StartCoordinate);
        Assert.Equal(game.ActiveIsland.StartCoordinate, map.WorldToCoordinate(startField));

        // Frames without a change leave the layers alone.
        game.Frame();
        game.Frame();
        Assert.Empty(shown);

        // Generating the island also makes it the active one. The second of the two frames must
        // not redraw, hence a single entry.
        var second = game.Islands.GenerateIsland(new MapGeneratorSettings
        {
            MapGenerationRandomState = new SeededRandom(3).State,
            MapSize = new GridCoordinate(30, 30),
        });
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
}
