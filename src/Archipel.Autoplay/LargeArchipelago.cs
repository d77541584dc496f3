using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Autoplay;

/// <summary>
/// A large game for measuring: a number of islands, each built up by the construction manager
/// (its rules and its payment, the price paid from the developer's cheats) with villages of huts
/// around wells and taverns, the producers of their goods, warehouses that carry the goods in,
/// and the huts moved up to colonist and townsman houses through their own upgrade. At the end the
/// stores are emptied but for a little building material, so what the people need comes only from
/// the island's own producers, partly: houses keep gaining and losing inhabitants. Given the same
/// seed and sizes it puts the same buildings on the same fields of the same islands.
/// </summary>
public static class LargeArchipelago
{
    /// <summary>Buildings per island when none are asked for: the size of a grown colony's island.</summary>
    public const int DEFAULT_BUILDINGS_PER_ISLAND = 334;

    public const int MAX_ISLANDS = 15;

    public const int MAX_BUILDINGS = 5_000;

    // Fields across each island: room for the buildings besides mountains, coast and locked sectors.
    private const int IslandSize = 50;

    // One block of a village: a warehouse carrying in from the producers, a well and a tavern for
    // the huts around them, and the makers of linen, wool cloth, schnapps and planks (fishers go
    // to the coast on their own).
    private static readonly string[] Block =
    [
        "Warehouse", "VantlerHouse", "VantlerHouse", "Well", "VantlerHouse", "VantlerHouse", "Tavern",
        "VantlerHouse", "Lumberjack", "Forest", "VantlerHouse", "LinseedFarm", "LinseedField", "VantlerHouse", "Sheepfarm",
        "VantlerHouse", "Weaver", "VantlerHouse", "WoolWeaver", "VantlerHouse", "Sawmill", "VantlerHouse", "Forest",
        "VantlerHouse", "WheatFarm", "WheatField", "VantlerHouse", "Distillery", "VantlerHouse", "VantlerHouse",
    ];

    // Fish, the huts' first need, comes from the coast: one fisher for so many other buildings.
    private const int BuildingsPerFisher = 16;

    // Blocks built in one round: each kind of a round is one confirmation, so one save.
    private const int BlocksPerRound = 5;

    // Game seconds played between two rounds of house upgrades, while the huts fill.
    private const double GrowSeconds = 600;

    private const int GrowRounds = 6;

    // The stores are topped up this often while the huts fill, their room being small.
    private const double TopUpSeconds = 10;

    // What is left in each store at the end: a player's reserve of building material.
    private static readonly EnumResource[] KeptResources = [EnumResource.Wood, EnumResource.Plank, EnumResource.Stone, EnumResource.Tool];

    private const int KeptAmount = 50;

    /// <summary>Game seconds a build plays online: a caller can start the game that long ago, so it ends now.</summary>
    public const double PLAYED_SECONDS = (GrowRounds * GrowSeconds) + SettleSeconds;

    // Played after the stores are emptied, so the saved game is already short of goods.
    private const double SettleSeconds = 60;

    /// <summary>
    /// Builds the archipelago into the new game just started in <paramref name="host"/>: the starting
    /// island and <paramref name="islands"/> - 1 discovered ones, <paramref name="buildings"/> in all
    /// (shared evenly; an island out of room keeps fewer). The game is settled and saved.
    /// </summary>
    public static LargeArchipelagoReport Build(GameHost host, int islands, int buildings, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (islands is < 1 or > MAX_ISLANDS)
        {
            throw new ArgumentOutOfRangeException(nameof(islands), islands, "An archipelago has 1 to " + MAX_ISLANDS + " islands.");
        }

        if (buildings is < 1 or > MAX_BUILDINGS)
        {
            throw new ArgumentOutOfRangeException(nameof(buildings), buildings, "An archipelago has 1 to " + MAX_BUILDINGS + " buildings.");
        }

        // Every tab open and every price payable: the developer panel's cheats.
        PopulationManager.Require.Cheat();
        GlobalResourceManager.Require.CheatResources();

        var made = new List<Island>();
        for (var i = 0; i < islands; i++)
        {
            var settings = ShowcaseIsland.Settings(IslandSize);
            settings.MapGenerationRandomState = new SeededRandom(unchecked((seed * 31) + (2 * i))).State;
            settings.MapRenderingRandomState = new SeededRandom(unchecked((seed * 31) + (2 * i) + 1)).State;

            // A colony this large has conquered its island: the generator opens every sector.
            settings.SectorMinimumUnlockedFields = IslandSize * IslandSize;
            if (i == 0)
            {
                // The starting island is regenerated in place, as a seeded new game does.
                var start = host.ActiveIsland;
                start.ResetResources();
                MapGenerator.Require.GenerateMap(start, settings, startingIsland: true);
                made.Add(start);
            }
            else
            {
                made.Add(host.Islands.GenerateIsland(settings, setActive: true));
            }

            var island = made[^1];
            island.CheatResources();
            var share = (buildings / islands) + (i < buildings % islands ? 1 : 0);
            BuildIsland(host, island, share, new SeededRandom(unchecked(seed + (7919 * (i + 1)))));
            host.RunUntilSettled();
        }

        GrowAndUpgrade(host, made);

        foreach (var island in made)
        {
            island.ResetResources();
            foreach (var resource in KeptResources)
            {
                island.Storage.Transact(resource, KeptAmount);
            }
        }

        host.Islands.SetIslandActive(made[0]);
        host.RunUntilSettled();
        host.AdvanceOnline(SettleSeconds);
        host.Save();
        return LargeArchipelagoReport.Of(made);
    }

    /// <summary>The number of buildings when only the islands are given.</summary>
    public static int DefaultBuildings(int islands) => Math.Min(MAX_BUILDINGS, islands * DEFAULT_BUILDINGS_PER_ISLAND);

    // Walks out from the island's middle, a round of blocks at a time: as a player drags out a
    // row, each kind of the round is selected on the nearest free fields the rules accept and
    // confirmed at once, so a round costs one save per kind.
    private static void BuildIsland(GameHost host, Island island, int quota, SeededRandom random)
    {
        host.Islands.SetIslandActive(island);
        var middle = new GridCoordinate(island.MapSize.x / 2, island.MapSize.y / 2);

        // A little jitter per seed, so two seeds give different villages on the same ground.
        var fields = island.Grid.Values
            .Select(field => (field, order: Distance(field.Coordinate, middle) + random.Range(0f, 3f)))
            .OrderBy(pair => pair.order)
            .ThenBy(pair => pair.field.Coordinate.y)
            .ThenBy(pair => pair.field.Coordinate.x)
            .Select(pair => pair.field)
            .ToList();
        var kinds = Block.Distinct().Select(kind => (kind, count: Block.Count(other => other == kind))).ToList();
        var start = island.BuildingCount;
        int Left() => quota - (island.BuildingCount - start);

        var fishers = Confirm(host, island, "Fisher", fields, Math.Max(1, quota / BuildingsPerFisher));

        // A warehouse beside each fisher carries the catch in; without one the fish never reach the huts.
        Confirm(host, island, "Warehouse", fishers.Select(fisher => fields
            .Where(field => field.IsUnlocked && field.Object is not { Prefab.IsBuilding: true })
            .OrderBy(field => Distance(field.Coordinate, fisher.GridCoordinate)).ThenBy(field => field.Coordinate.y).ThenBy(field => field.Coordinate.x)
            .Take(12).ToList()).ToList());
        while (Left() > 0)
        {
            var before = island.BuildingCount;
            foreach (var (kind, count) in kinds)
            {
                if (Left() <= 0)
                {
                    break;
                }

                Confirm(host, island, kind, fields, Math.Min(Left(), count * BlocksPerRound));
            }

            // Forests and crop fields are not buildings; a round that added no building found no room.
            if (island.BuildingCount == before)
            {
                break;
            }
        }
    }

    // Selects up to <paramref name="wanted"/> of the fields, nearest first, and confirms; returns what was built.
    private static IReadOnlyList<GameEntity> Confirm(GameHost host, Island island, string kind, List<GridField> fields, int wanted) =>
        Confirm(host, island, kind, [fields], wanted);

    // One confirmation of <paramref name="kind"/> on the first field the rules accept from each
    // list of choices (or, with one list, on up to <paramref name="wanted"/> of its fields).
    private static IReadOnlyList<GameEntity> Confirm(GameHost host, Island island, string kind, List<List<GridField>> choices, int wanted = 0)
    {
        var construction = host.Construction;
        var definition = host.Prefabs.GetGameEntityPrefab(kind);

        // The store's room is small beside a colony's spending: it is topped up before each confirmation.
        island.CheatResources();
        if (construction.BeginConstruction(definition, null) != EnumConstructionRefusal.None)
        {
            return [];
        }

        var affordable = definition.PayableCost.Count == 0 ? int.MaxValue : GlobalResourceManager.CanPayTimes(definition.PayableCost);
        var limit = choices.Count == 1 ? Math.Min(wanted, affordable) : Math.Min(choices.Count, affordable);
        foreach (var options in choices)
        {
            var taken = construction.SelectedFields.Count;
            foreach (var field in options)
            {
                if (construction.SelectedFields.Count >= limit || (choices.Count > 1 && construction.SelectedFields.Count > taken))
                {
                    break;
                }

                if (field.IsUnlocked && field.Object is not { Prefab.IsBuilding: true } && !construction.SelectedFields.Contains(field))
                {
                    construction.SelectField(field);
                }
            }
        }

        if (construction.SelectedFields.Count == 0)
        {
            construction.EndConstruction();
            return [];
        }

        var report = construction.ExecuteBuild();
        if (!report.Succeeded)
        {
            construction.EndConstruction();
        }

        return report.Built;
    }

    // The huts fill with everything in store, and those whose every need is met move up, as the
    // house panel's upgrade does: some to colonists, some of those on to townsmen.
    private static void GrowAndUpgrade(GameHost host, List<Island> islands)
    {
        for (var round = 0; round < GrowRounds; round++)
        {
            for (var played = 0.0; played < GrowSeconds; played += TopUpSeconds)
            {
                foreach (var island in islands)
                {
                    island.CheatResources();
                }

                host.AdvanceOnline(TopUpSeconds);
            }

            foreach (var island in islands)
            {
                foreach (var tier in island.Population.PopulationTiers.Reverse().ToList())
                {
                    // A tier keeps more houses than the one above it, so every tier stays lived in.
                    var above = island.Population.Tier(tier.Data.Tier + 1);
                    foreach (var house in tier.Houses.Where(house => house.CanUpgrade).ToList())
                    {
                        if (above is null || tier.HouseCount <= above.HouseCount + 1)
                        {
                            break;
                        }

                        house.Upgrade();
                    }
                }
            }

            host.Game.RequestSave();
            host.RunUntilSettled();
        }
    }

    private static int Distance(GridCoordinate a, GridCoordinate b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);
}
