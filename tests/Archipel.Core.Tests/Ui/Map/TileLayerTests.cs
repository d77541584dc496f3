/*
 * Checks that a tile layer's version moves on each kind of change and stays put on reads. One cell
 * is filled, the version is noted, and then a single named change is made.
 */
using Archipel.Foundation;
using Archipel.Ui.Map;

namespace Archipel.Tests.Ui.Map;

// The window caches drawn layers and redraws them only when a layer's version moves.
public sealed class TileLayerTests
{
    public static TheoryData<string> Changes => ["set", "remove", "set many", "refresh", "transform", "clear"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeMovesTheVersionAndReadingDoesNot(string change)
    {
        var layer = new TileLayer("Ground");
        var grass = new MapTile("Grass");
        var cell = new GridCoordinate(2, 3);
        layer.SetTile(cell, grass);
        var before = layer.Version;
        // These reads come after the version is noted and are checked on their own, otherwise a
        // read that moved it would make the final check pass without the change.
        layer.CompressBounds();
        _ = layer.GetTile(cell);
        _ = layer.GetTileData(cell);
        // ToList forces the cells to be enumerated, in case they are produced lazily.
        _ = layer.Cells.ToList();
        Assert.Equal(before, layer.Version);

        switch (change)
        {
            case "set":
                layer.SetTile(new GridCoordinate(0, 0), grass);
                break;
            case "remove":
                layer.SetTile(cell, null);
                break;
            case "set many":
                layer.SetTiles([new GridCoordinate(5, 5)], [grass]);
                break;
            case "refresh":
                // A refresh puts no new tile in the cell, yet it has to move the version too.
                layer.RefreshCell(cell);
                break;
            case "transform":
                layer.SetTransform(cell, TileTransform.Rotation(90f));
                break;
            default:
                layer.ClearAllTiles();
                break;
        }

        Assert.NotEqual(before, layer.Version);
    }
}
