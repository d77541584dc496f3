using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Tests.Hosting;
using Archipel.Ui;
using Archipel.Ui.Input;
using Archipel.Ui.Map;

namespace Archipel.Tests.Ui.Map;

/// <summary>Switching the shown island end to end: the map, the camera's view of each island, and the dialogs.</summary>
public sealed class IslandSwitchTests : HostTest
{
    [Fact]
    public void EachIslandReopensWhereThePlayerLeftItAndNothingOpenStays()
    {
        var game = Launch();
        var input = InputManager.Require;
        var map = MapManager.Require;
        var shell = UIManager.Require;
        using var camera = new IslandCamera(input, map, game.Islands);
        var home = game.ActiveIsland;
        var found = game.Islands.GenerateIsland(
            new MapGeneratorSettings { MapGenerationRandomState = new SeededRandom(3).State, MapSize = new GridCoordinate(30, 30) },
            setActive: false);
        Frame();

        // The player looks somewhere else on the home island and offers the other one for sale.
        input.CameraSize = new WorldPoint(12f, 12f);
        input.CameraPosition = map.CoordinateToWorld(new GridCoordinate(4, 5));
        var homeView = (input.CameraPosition, input.CameraSize);
        Frame();
        shell.OpenIslandSellDialog(found);

        game.Islands.SetIslandActive(found);

        // Nothing open belongs to the island shown now, and closing does not lead back to the island list.
        Assert.Equal(EnumDialog.None, shell.OpenDialogIdentifier);
        Assert.False(shell.IsDialogOpen);
        Assert.Null(shell.SelledIsland);
        Assert.Equal(homeView, (home.LastCameraPosition, home.LastCameraSize));

        // Until the map is drawn for it, the camera still looks at the home island: that view is not the new island's.
        camera.Update();
        Assert.Equal(WorldPoint.zero, found.LastCameraPosition);

        Frame();
        Assert.Same(found, map.ShownIsland);
        Assert.Equal(map.CoordinateToWorld(found.StartCoordinate), input.CameraPosition);
        Assert.Equal(input.DefaultZoom, input.CameraSize.y, 3);

        input.CameraPosition = map.CoordinateToWorld(new GridCoordinate(20, 22));
        var foundView = (input.CameraPosition, input.CameraSize);
        Frame();

        game.Islands.SetIslandActive(home);
        Frame();
        Assert.Same(home, map.ShownIsland);
        Assert.Equal(homeView, (input.CameraPosition, input.CameraSize));

        // A glide begun on the home island does not carry on over the other one.
        input.MoveCameraTo(map.CoordinateToWorld(new GridCoordinate(1, 1)));
        game.Islands.SetIslandActive(found);
        Frame();
        Frame();
        Assert.Equal(foundView, (input.CameraPosition, input.CameraSize));

        void Frame()
        {
            game.Frame();
            camera.Update();
        }
    }
}
