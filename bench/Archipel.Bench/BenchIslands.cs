using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.World;

namespace Archipel.Bench;

/// <summary>Islands the benchmarks build by hand: a square of grass fields.</summary>
internal static class BenchIslands
{
    /// <summary>An island of <paramref name="side"/> x <paramref name="side"/> grass fields.</summary>
    public static Island Grass(int side, string name = "")
    {
        var island = new Island { Name = name };
        for (var x = 0; x < side; x++)
        {
            for (var y = 0; y < side; y++)
            {
                island.GetField(new GridCoordinate(x, y), CreateIfMissing: true)!.Type = EnumTileType.Grass;
            }
        }

        return island;
    }

    /// <summary>A scene of the storage rules without content, playing on a grass island of <paramref name="side"/> fields a side.</summary>
    public static (Scene Scene, Island Island) EconomyOnGrass(int side)
    {
        var scene = new Scene(HeadlessPlatform.Create());
        GameComposition.Compose(ScenePart.Bindings | ScenePart.Economy, new GameDevices { WithoutContent = true });
        var islands = IslandManager.Require;
        var island = Grass(side, "Bench");
        islands.Islands.Add(island);
        islands.ActiveIsland = island;
        return (scene, island);
    }
}
