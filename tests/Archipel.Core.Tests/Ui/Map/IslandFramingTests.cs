/*
 * Checks where the camera starts when an island is shown. OpeningPosition picks a point from the
 * island's stored view, its start field or its land, and Frame applies that point and a zoom to
 * the InputManager. The tests draw a small made-up island with MapManager.UpdateIsland first,
 * because the expected positions come from the map's own coordinate conversion.
 */
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Tests.Ui.Input;
using Archipel.Tests.World;
using Archipel.Ui.Input;
using Archipel.Ui.Map;
using Archipel.World;

namespace Archipel.Tests.Ui.Map;

public sealed class IslandFramingTests : WorldTest
{
    // Made after the base constructor has set up the scene.
    private readonly MapManager map;

    public IslandFramingTests()
        : base(ScenePart.Generator | ScenePart.Islands) => map = new MapManager();

    [Fact]
    public void ANewGameOpensOnItsTradingPostAndAPlayedOneWhereThePlayerLeftIt()
    {
        var island = MakeIsland(12, 8);
        island.StartCoordinate = new GridCoordinate(9, 2);
        map.UpdateIsland(island);

        // No camera position has been stored yet, so the start field decides. Once one is stored,
        // it wins over the start field.
        Assert.Equal(map.CoordinateToWorld(new GridCoordinate(9, 2)), IslandFraming.OpeningPosition(map, island));

        island.LastCameraPosition = new WorldPoint(3.25f, 4.5f);
        Assert.Equal(new WorldPoint(3.25f, 4.5f), IslandFraming.OpeningPosition(map, island));
        Assert.Equal(map.Center, IslandFraming.OpeningPosition(map, null));
    }

    [Fact]
    public void WithoutATradingPostTheViewOpensOverTheOpenLandThenAnyLandThenTheMapsMiddle()
    {
        // Water at x = 0, open grass at x = 1 and 2, a clouded sector at x = 3 and 4; the start lies off the grid.
        var island = MakeIsland(5, 1);
        Field(island, 0, 0).Type = EnumTileType.Water;
        // The grid is 5 by 1, so (40, 40) names no field and the search falls back to the land.
        island.StartCoordinate = new GridCoordinate(40, 40);
        var hidden = new Sector(island, 1, Field(island, 3, 0));
        hidden.AddField(Field(island, 3, 0));
        hidden.AddField(Field(island, 4, 0));
        island.AddSector(hidden);
        hidden.Lock();
        map.UpdateIsland(island);

        // Fields 1 and 2 belong to no sector and count as open, so the view centres between them,
        // at x = 1.5 in field terms.
        Assert.Equal(Between(map, 1, 2), IslandFraming.OpeningPosition(map, island));

        var open = new Sector(island, 2, Field(island, 1, 0));
        open.AddField(Field(island, 1, 0));
        open.AddField(Field(island, 2, 0));
        island.AddSector(open);
        // Now every land field lies in a locked sector. No open land is left, so all land from 1
        // to 4 counts and the middle moves to 2.5.
        open.Lock();
        map.UpdateIsland(island);
        Assert.Equal(Between(map, 1, 4), IslandFraming.OpeningPosition(map, island));

        // Only the field types change, without another UpdateIsland, so the position must follow
        // the island's current fields.
        foreach (var field in island.Grid.Values)
        {
            field.Type = EnumTileType.Water;
        }

        Assert.Equal(map.Center, IslandFraming.OpeningPosition(map, island));
    }

    [Fact]
    public void FramingResetsTheZoomOrWithViewAllTakesInTheWholeMap()
    {
        var island = MakeIsland(30, 30);
        island.StartCoordinate = new GridCoordinate(15, 14);
        map.UpdateIsland(island);
        var input = new InputManager(map, new RecordingUi());
        // The window is upright, so the view is 540 / 960 = 0.5625 times as wide as it is high.
        // The size set next is an arbitrary one that framing has to replace.
        input.Camera.Resize(540, 960);
        input.CameraSize = new WorldPoint(11f, 11f);

        IslandFraming.Frame(input, map, island, viewAll: false);

        // The start size is the upright view's height.
        Assert.Equal(input.DefaultZoom, input.CameraSize.y, 3);
        Assert.Equal(map.CoordinateToWorld(new GridCoordinate(15, 14)), input.CameraPosition);

        // The portrait zoom limit is lifted so that it cannot cut the view short of the map's full
        // height.
        input.MaxZoomPortrait = float.MaxValue;
        IslandFraming.Frame(input, map, island, viewAll: true);

        var bounds = map.GetMapBounds();
        Assert.Equal(bounds.height, input.CameraSize.y, 3);
        // The width follows from the height and the window's shape, so it is only checked against
        // the map's width, with a small allowance for rounding.
        Assert.True(input.CameraSize.x <= bounds.width + 0.001f, $"{input.CameraSize} is wider than the map {bounds}.");
        Assert.Equal(map.Center, input.CameraPosition);
    }

    // The middle of the fields from x = first to x = last on row 0.
    private static WorldPoint Between(MapManager map, int first, int last)
    {
        // Both axes are averaged, so the result holds however the map places a row in the world.
        var (a, b) = (map.CoordinateToWorld(new GridCoordinate(first, 0)), map.CoordinateToWorld(new GridCoordinate(last, 0)));
        return new WorldPoint((a.x + b.x) / 2f, (a.y + b.y) / 2f);
    }
}
