using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.World;

/// <summary>A scene with the clock and the entity registry, and quick ways to lay out islands and definitions.</summary>
public abstract class WorldTest : SceneTest
{
    protected WorldTest(ScenePart more = ScenePart.None)
        : base(ScenePart.World | more)
    {
        Clock = GameTimeManager.Require;
        Prefabs = GameEntityPrefabManager.Require;
    }

    protected GameTimeManager Clock { get; }

    protected GameEntityPrefabManager Prefabs { get; }

    /// <summary>An island of <paramref name="width"/> x <paramref name="height"/> fields of one type.</summary>
    protected static Island MakeIsland(int width, int height, EnumTileType type = EnumTileType.Grass)
    {
        var island = new Island { Name = "Test" };
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                island.GetField(new GridCoordinate(x, y), CreateIfMissing: true)!.Type = type;
            }
        }

        return island;
    }

    /// <summary>A definition registered with the scene's registry.</summary>
    protected GameEntityData Define(string identifier, params Archipel.Time.GameComponent[] components) =>
        Define(new GameEntityData { Identifier = identifier, Components = components });

    protected GameEntityData Define(GameEntityData data)
    {
        Prefabs.SetEntities([.. Prefabs.Entities, data]);
        return data;
    }

    /// <summary>Advances the clock tick by tick, firing what falls due, up to <paramref name="tick"/>.</summary>
    protected void RunTo(int tick)
    {
        while (GameTimeManager.CurrentTick < tick)
        {
            Clock.ProcessOnlineTick();
        }
    }

    protected static GridField Field(Island island, int x, int y) => island.GetField(new GridCoordinate(x, y))!;
}
