using Archipel.Foundation;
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
}
