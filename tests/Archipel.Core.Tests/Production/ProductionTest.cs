using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Production;
using Archipel.Tests.World;
using Archipel.World;

namespace Archipel.Tests.Production;

/// <summary>A world scene that is online (so images and sounds are refreshed), with quick resource fields.</summary>
public abstract class ProductionTest : WorldTest
{
    protected ProductionTest()
    {
        Clock.GoOnline();
    }

    protected static Resource Tree(int stacks = 1, int health = 5, int amount = 1, bool autoSeed = false, float cooldown = 2f, EnumResource kind = EnumResource.Wood) =>
        new()
        {
            ResourceType = kind,
            AvailableStacks = stacks,
            HealthPerStack = health,
            AmountPerStack = amount,
            AutoSeed = autoSeed,
            Cooldown = cooldown,
            Sprites = ["bare", "sapling", "young", "grown"],
        };

    /// <summary>A map object holding a field of <paramref name="spot"/>s.</summary>
    protected GameEntityData FieldOf(string identifier, Resource spot, int whenBuilt = 1, int min = 1, int max = 1) =>
        Define(new GameEntityData
        {
            Identifier = identifier,
            IsBuilding = false,
            Components =
            [
                new ResourceField
                {
                    Spot = spot,
                    ResourceType = spot.ResourceType,
                    ResourceSpotCountWhenBuilt = whenBuilt,
                    MinResourceSpotCount = min,
                    MaxResourceSpotCount = max,
                },
            ],
        });

    /// <summary>Places <paramref name="data"/> the way island generation does: its spots start full.</summary>
    protected static ResourceField Generate(Island island, GameEntityData data, int x, int y)
    {
        island.IsGenerating = true;
        try
        {
            return island.InstantiateToGrid(data, new GridCoordinate(x, y)).Instance!.GetComponent<ResourceField>()!;
        }
        finally
        {
            island.IsGenerating = false;
        }
    }

    /// <summary>Places <paramref name="data"/> as the player builds it: its spots start bare and growing.</summary>
    protected static ResourceField Build(Island island, GameEntityData data, int x, int y) =>
        island.Build(Field(island, x, y), data)!.Instance!.GetComponent<ResourceField>()!;
}
