/*
 * Checks that every sprite name the composed map can put on a tile is also a name that
 * TerrainArt.Sprites() yields. The single test composes the map without content, gathers the names
 * from its tile tables into one list, and reports those that are null or unknown to the art,
 * compared ordinally. It then compares the distinct names with the full sequence, so a name
 * yielded twice fails as well.
 */
using Archipel.Desktop.Rendering;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Ui.Map;

namespace Archipel.Desktop.Tests.Rendering;

public sealed class TerrainArtTests
{
    // A tile the map can place without art would be a hole in the island.
    [Fact]
    public void EveryTileTheMapCanPlaceHasArt()
    {
        using var scene = new Scene(HeadlessPlatform.Create());
        GameComposition.Compose(ScenePart.Prefabs | ScenePart.Generator | ScenePart.Islands | ScenePart.Map, new GameDevices { WithoutContent = true });
        var map = MapManager.Require;
        var art = TerrainArt.Sprites().Select(entry => entry.Sprite).ToHashSet(StringComparer.Ordinal);
        var placed = new List<string?>
        {
            map.GroundTile.Sprite, map.WaterTile.Sprite, map.GridLineTile.Sprite, map.CloudTile.Sprite,
        };
        foreach (var slot in EdgedTile.SlotNames)
        {
            placed.Add(map.WaterGroundTile[slot]);
            placed.Add(map.MountainTile[slot]);
        }

        // Nulls are dropped here because a deposit's mountain tile is optional; in the other lists
        // a null stays and is counted as missing art.
        placed.AddRange(map.DepositTiles.SelectMany(entry => new[] { entry.Tile.Sprite, entry.MountainTile?.Sprite }).Where(sprite => sprite is not null));
        placed.AddRange(map.EnvironmentWindTiles.Select(tile => tile.Sprite));
        placed.AddRange(map.EnvironmentStaticTiles.Select(tile => tile.Sprite));
        placed.AddRange(map.SectorBorders);

        var missing = placed.Where(sprite => sprite is null || !art.Contains(sprite)).ToList();
        Assert.True(missing.Count == 0, "No art for " + string.Join(", ", missing));

        // Each sprite is painted once; a name given twice would be drawn over.
        Assert.Equal(art.Count, TerrainArt.Sprites().Count());
    }
}
