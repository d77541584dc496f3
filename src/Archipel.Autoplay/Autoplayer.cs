using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Production;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Autoplay;

/// <summary>
/// A plain player for headless games: every few game seconds it looks at what the interface shows
/// (storage, unlocked buildings, the population's numbers and needs, what stands on the fields)
/// and takes at most one construction through the construction manager, besides tapping trees,
/// collecting full buildings and upgrading houses; its <see cref="Autoplay.Commander"/> recruits and
/// attacks the camps of the locked sectors, and the land they guard is built on once won. When
/// home's needs ask for ground it lacks, its <see cref="Autoplay.Navigator"/> orders a ship and
/// searches for an island that has it; the player then plays that island too (its farms, its
/// camps) and the ships carry the harvest home. Everything it builds is chosen from the content,
/// so new chains are played as they unlock. Given the same game it plays the same moves.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Game seconds between two decisions: about a player's pace.</summary>
    public const double DEFAULT_DECISION_SECONDS = 5;

    // A player taps a handful of trees while saving up, not the whole forest.
    private const int TapsPerDecision = 5;

    // Fields left free of houses, so new chains still find room.
    private const int FreeFieldsKeptForProduction = 6;

    // Open grass left to pastures and crops.
    private const int OpenGrassKept = 12;

    // Crop and tree fields wanted around each harvester of spots.
    private const int FieldsPerHarvester = 4;

    private const int ChainDepthLimit = 8;

    // Decisions between two looks at the other islands: a player mostly watches home.
    private const int OutpostDecisionEvery = 3;

    private const string MoreHomes = "more homes";

    private readonly GameHost host;
    private readonly ConstructionManager construction;
    private readonly UIManager shell;
    private readonly ProductionCatalog catalog;
    private readonly Dictionary<EnumPopulationTier, Milestone> firstHouses = [];
    private readonly Dictionary<EnumPopulationTier, Milestone> basicNeedsMet = [];
    private readonly SortedSet<string> blockers = new(StringComparer.Ordinal);
    private readonly Dictionary<EnumResource, bool> reachable = [];
    private readonly Commander commander;
    private readonly Navigator navigator;
    private readonly Dictionary<Island, Commander> commanders = [];
    private readonly Dictionary<Island, Milestone> settled = [];
    private readonly SortedSet<EnumResource> wantedAbroad = [];
    private readonly HashSet<EnumResource> imported = [];
    private Island island = null!;
    private Island? home;

    /// <summary>A player of the game running in <paramref name="host"/>, deciding every <paramref name="decisionSeconds"/> game seconds.</summary>
    public Autoplayer(GameHost host, double decisionSeconds = DEFAULT_DECISION_SECONDS)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!(decisionSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(decisionSeconds), "A decision needs a positive interval.");
        }

        this.host = host;
        DecisionSeconds = decisionSeconds;
        construction = ConstructionManager.Require;
        shell = UIManager.Require;
        catalog = new ProductionCatalog(GameEntityPrefabManager.Require.Entities);
        commander = NewCommander();
        navigator = new Navigator(() => new Milestone(GameTimeManager.CurrentTick, PlayedSeconds)) { Trace = line => Trace?.Invoke(line) };
    }

    public double DecisionSeconds { get; }

    public ProductionCatalog Catalog => catalog;

    /// <summary>The part of the player that recruits, attacks and takes in battles on the home island.</summary>
    public Commander Commander => commander;

    /// <summary>The part of the player that orders ships, searches for islands and carries goods.</summary>
    public Navigator Navigator => navigator;

    /// <summary>The commander of each island the player has fought on, the home island's first.</summary>
    public IReadOnlyDictionary<Island, Commander> Commanders => commanders;

    /// <summary>When the player first built on each island other than home.</summary>
    public IReadOnlyDictionary<Island, Milestone> Settled => settled;

    /// <summary>The island the game started on, where the people live; none before the first decision.</summary>
    public Island? Home => home;

    /// <summary>
    /// Goods the home island's people need whose raw source its ground lacks (wheat and hops for
    /// bread and beer), collected as the needs come up; other islands grow them.
    /// </summary>
    public IReadOnlyCollection<EnumResource> WantedAbroad => wantedAbroad;

    /// <summary>Told of every goal the player builds or saves up for, with its reason; for following a game.</summary>
    public Action<string>? Trace { get; set; }

    public int Decisions { get; private set; }

    /// <summary>How often each kind of move was made ("build Lumberjack", "upgrade", "tap", "collect").</summary>
    public CountDictionary<string> Moves { get; } = new();

    /// <summary>Game seconds this player has played online, the time away not counted.</summary>
    public double PlayedSeconds { get; private set; }

    /// <summary>When each tier first had a house.</summary>
    public IReadOnlyDictionary<EnumPopulationTier, Milestone> FirstHouses => firstHouses;

    /// <summary>When each tier first had houses with every basic need met.</summary>
    public IReadOnlyDictionary<EnumPopulationTier, Milestone> BasicNeedsMet => basicNeedsMet;

    /// <summary>What the last decision wanted but could not reach: a good no building can make here, a service nobody offers.</summary>
    public IReadOnlyCollection<string> Blockers => blockers;

    /// <summary>
    /// Makes the just started new game's starting island the one of <paramref name="seed"/>, so a seed
    /// always gives the same game (a new game's island otherwise depends on the moment it starts).
    /// </summary>
    public static void UseStartingIslandOf(GameHost host, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        var island = host.ActiveIsland;
        if (island.Population.TotalPopulation > 0)
        {
            throw new InvalidOperationException("Only a game that has just started can take another starting island.");
        }

        var settings = MapGenerator.CreateDefaultSettings();
        settings.MapGenerationRandomState = new SeededRandom(seed).State;
        settings.MapRenderingRandomState = new SeededRandom(unchecked(seed + 1)).State;
        island.ResetResources();
        MapGenerator.Require.GenerateMap(island, settings, startingIsland: true);
    }

    /// <summary>
    /// Plays <paramref name="gameSeconds"/> of online time, deciding at the player's pace, or less
    /// when <paramref name="until"/> comes true first; returns whether it did.
    /// </summary>
    public bool Play(double gameSeconds, Func<bool>? until = null)
    {
        var end = GameTimeManager.CurrentTick + (long)Math.Round(gameSeconds * GameTimeManager.TICKS_PER_SECOND);
        while (GameTimeManager.CurrentTick < end)
        {
            if (until?.Invoke() == true)
            {
                return true;
            }

            Decide();

            // Frames run the deferred saves the moves asked for, as the window would.
            var before = GameTimeManager.CurrentTick;
            host.RunUntilSettled();
            var left = (end - GameTimeManager.CurrentTick) / (double)GameTimeManager.TICKS_PER_SECOND;
            if (left > 0)
            {
                host.AdvanceOnline(Math.Min(DecisionSeconds, left));
            }

            PlayedSeconds += (GameTimeManager.CurrentTick - before) / (double)GameTimeManager.TICKS_PER_SECOND;

            Observe();
        }

        return until?.Invoke() == true;
    }

    /// <summary>
    /// One look at the colony and the moves it calls for: the home island every time, each other
    /// settled island every few decisions (switching to it as the island list does, and back).
    /// </summary>
    public void Decide()
    {
        var islands = host.Islands;
        home ??= islands.Islands.FirstOrDefault(candidate => candidate.IsStartingIsland) ?? host.ActiveIsland;
        if (!islands.Islands.Contains(home))
        {
            home = host.ActiveIsland;
        }

        Decisions++;
        blockers.Clear();
        Observe();
        var outposts = Outposts().ToList();
        Show(home);
        DecideOn(home);
        island = home;
        navigator.Decide(home, wantedAbroad, Soil(), MaterialsAbroad(), CanGather, GrownOn);
        if (Decisions % OutpostDecisionEvery == 0)
        {
            foreach (var outpost in outposts)
            {
                Show(outpost);
                DecideOn(outpost);
            }

            Show(home);
        }
    }

    /// <summary>The player's islands other than home that the colony has reached: discovered ones.</summary>
    public IEnumerable<Island> Outposts() =>
        host.Islands.Islands.Where(other => !ReferenceEquals(other, home) && other.IsDiscovered);

    /// <summary>The commander that fights on <paramref name="where"/>.</summary>
    public Commander CommanderOf(Island where)
    {
        ArgumentNullException.ThrowIfNull(where);
        if (!commanders.TryGetValue(where, out var found))
        {
            found = commanders.Count == 0 ? commander : NewCommander();
            commanders[where] = found;
        }

        return found;
    }

    // The crops the goods wanted from abroad grow on, in the order the goods came up.
    private List<EnumFertility> Soil() =>
        [.. wantedAbroad.SelectMany(resource => catalog.Producers(resource))
            .Select(info => info.Definition.NeededFertility)
            .Where(fertility => fertility != EnumFertility.None)
            .Distinct()];

    // Island goods the outposts' farms and fields are paid in and no outpost makes yet: a new
    // colony has none of them.
    private List<EnumResource> MaterialsAbroad() =>
        [.. wantedAbroad.SelectMany(resource => catalog.Producers(resource))
            .SelectMany(info => catalog.FieldsOf(info.Outputs.FirstOrDefault()).Prepend(info.Definition))
            .SelectMany(definition => definition.PayableCost)
            .Select(item => item.Resource)
            .Where(resource => !ResourceMethods.IsGlobal(resource)
                && !Outposts().Any(outpost => catalog.Producers(resource).Any(info => outpost.BuildingCounts[info.Definition] > 0)))
            .Distinct()
            .Order()];

    // The goods wanted from abroad that a building on the island makes.
    private List<EnumResource> GrownOn(Island where) =>
        [.. wantedAbroad.Where(resource => catalog.Producers(resource).Any(info => where.BuildingCounts[info.Definition] > 0))];

    // Home holds a ship's building material, or a chain here can make it.
    private bool CanGather(ResourceItem item) => Balance(item.Resource) >= item.Amount || IsReachable(item.Resource);

    private Commander NewCommander() =>
        new(() => new Milestone(GameTimeManager.CurrentTick, PlayedSeconds)) { Trace = line => Trace?.Invoke(line) };

    // As the island list does: make the island the one shown, so the construction bar builds on it.
    private void Show(Island target)
    {
        if (!ReferenceEquals(host.Islands.ActiveIsland, target))
        {
            host.Islands.SetIslandActive(target);
        }
    }

    private bool IsHome => ReferenceEquals(island, home);

    private void DecideOn(Island target)
    {
        island = target;
        reachable.Clear();
        NoteImports();
        if (IsHome)
        {
            NoteWantedAbroad();
        }

        CollectFullBuildings();

        // Goals come in order of need; a goal that cannot be paid yet keeps its price aside, so
        // cheaper wishes further down do not eat the savings of the one that matters. A house
        // ready to move up comes before them all.
        var reserved = new Dictionary<EnumResource, int>();
        UpgradeHouses(reserved);
        var waiting = 0;
        foreach (var wish in Goals())
        {
            var goal = wish;
            if (goal.Demolish)
            {
                // As the demolition mode does: select the field and confirm.
                if (construction.DestructField(goal.Field, playSoundAndSave: true))
                {
                    Moves["demolish"]++;
                    Trace?.Invoke(Minute() + " demolish " + goal.Field.Coordinate + " to " + goal.Reason);
                    break;
                }

                continue;
            }

            // Saving up for a price in goods nobody here can make would stall everything behind it.
            if (goal.Definition.PayableCost.FirstOrDefault(item => !ResourceMethods.IsGlobal(item.Resource) && Balance(item.Resource) < item.Amount && !IsReachable(item.Resource)) is { Resource: var missing and not EnumResource.None })
            {
                blockers.Add(goal.Definition.Identifier + ": costs " + missing + ", which nothing here makes");
                continue;
            }

            if (!Affordable(goal.Definition, reserved))
            {
                // Saving up for a good no building here makes yet would wait forever: build its maker.
                if (MakerOfMissingMaterial(goal.Definition, reserved) is { } maker)
                {
                    if (Affordable(maker.Definition, reserved) && Build(maker))
                    {
                        Trace?.Invoke(Minute() + " build " + maker.Definition.Identifier + " at " + maker.Field.Coordinate + " to " + maker.Reason + " for " + goal.Definition.Identifier);
                        break;
                    }

                    goal = maker;
                }

                Trace?.Invoke(Minute() + " save up for " + goal.Definition.Identifier + " at " + goal.Field.Coordinate + " to " + goal.Reason);
                foreach (var item in goal.Definition.PayableCost)
                {
                    reserved[item.Resource] = reserved.GetValueOrDefault(item.Resource) + item.Amount;
                }

                if (++waiting >= 2)
                {
                    break;
                }

                continue;
            }

            // Newcomers wait while the people here still lack something.
            if (goal.Reason == MoreHomes && waiting > 0)
            {
                continue;
            }

            if (Build(goal))
            {
                Trace?.Invoke(Minute() + " build " + goal.Definition.Identifier + " at " + goal.Field.Coordinate + " to " + goal.Reason);
                break;
            }
        }

        TapFor(reserved);

        // War is paid from what the colony is not saving up for.
        CommanderOf(island).Decide(island, reserved.GetValueOrDefault(EnumResource.Coin));
    }

    // Goods a standing building on another of the player's islands makes: a ship brings them, so
    // the chains that take them may be built here.
    private void NoteImports()
    {
        imported.Clear();
        foreach (var other in host.Islands.Islands.Where(other => !ReferenceEquals(other, island) && other.IsDiscovered))
        {
            foreach (var info in catalog.AllProducers().Where(info => other.BuildingCounts[info.Definition] > 0))
            {
                imported.UnionWith(info.Outputs);
            }
        }
    }

    // The raw goods behind the needs of the tiers living here and the next one that no building on
    // this island can make for want of ground: what an island search is for.
    private void NoteWantedAbroad()
    {
        var tiers = island.Population.PopulationTiers;
        var top = tiers.LastOrDefault(tier => tier.HouseCount > 0);
        foreach (var tier in tiers.Where(tier => tier.HouseCount > 0 || (top is not null && tier.Data.Tier == top.Data.Tier + 1)))
        {
            foreach (var need in tier.Data.BasicNeeds.ConsumedResources)
            {
                CollectWantedAbroad(need.ConsumedResource, 0);
            }
        }
    }

    private void CollectWantedAbroad(EnumResource resource, int depth)
    {
        if (depth > ChainDepthLimit || wantedAbroad.Contains(resource))
        {
            return;
        }

        var producers = catalog.Producers(resource).Where(info => info.Definition.IsBuildable).ToList();
        if (producers.Count == 0 || producers.Any(info => CountOf(info.Definition) > 0))
        {
            return;
        }

        // A maker that only wants other ground: the good itself comes from abroad.
        if (producers.All(info => !info.Definition.FertilityAvailableOn(island) || !info.Definition.DepositAvailableOn(island)))
        {
            wantedAbroad.Add(resource);
            return;
        }

        foreach (var info in producers)
        {
            foreach (var input in info.Inputs)
            {
                CollectWantedAbroad(input.Resource, depth + 1);
            }
        }
    }

    private Goal? MakerOfMissingMaterial(GameEntityData definition, Dictionary<EnumResource, int> reserved)
    {
        foreach (var item in definition.PayableCost)
        {
            if (!ResourceMethods.IsGlobal(item.Resource) && Balance(item.Resource) - reserved.GetValueOrDefault(item.Resource) < item.Amount
                && !catalog.Producers(item.Resource).Any(info => CountOf(info.Definition) > 0)
                && PlanChain(item.Resource, 0, 0) is { } maker)
            {
                return maker;
            }
        }

        return null;
    }

    // ---- Reading the game -----------------------------------------------------------------------

    private void Observe()
    {
        var tick = GameTimeManager.CurrentTick;
        foreach (var tier in host.Islands.Islands.SelectMany(colony => colony.Population.PopulationTiers))
        {
            if (tier.HouseCount == 0)
            {
                continue;
            }

            firstHouses.TryAdd(tier.Data.Tier, new Milestone(tick, PlayedSeconds));
            if (tier.AreBasicNeedsSatisfied)
            {
                basicNeedsMet.TryAdd(tier.Data.Tier, new Milestone(tick, PlayedSeconds));
            }
        }
    }

    private static string Minute() =>
        (GameTimeManager.CurrentTick / (double)GameTimeManager.TICKS_PER_SECOND / 60).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    private static int Balance(EnumResource resource) => GlobalResourceManager.TargetStorage(resource)?.Balance(resource) ?? 0;

    private static bool Affordable(GameEntityData definition, Dictionary<EnumResource, int> reserved) =>
        definition.PayableCost.GroupBy(item => item.Resource)
            .All(line => Balance(line.Key) - reserved.GetValueOrDefault(line.Key) >= line.Sum(item => item.Amount));

    private IEnumerable<GameEntity> Entities() =>
        island.Grid.Values.Where(field => field.Object is not null && field.IsUnlocked).Select(field => field.Object!);

    private int CountOf(GameEntityData definition) => island.BuildingCounts[definition];

    /// <summary>The definition can be placed on this island now: unlocked, its crop or deposit here, within its limit.</summary>
    private static bool Usable(GameEntityData definition) =>
        definition.IsBuildable && definition.IsUnlocked && definition.CanBeBuildOnCurrentIsland;

    // ---- Moves without construction -------------------------------------------------------------

    // A tap on a building whose output is full carries it to the island.
    private void CollectFullBuildings()
    {
        foreach (var entity in Entities().ToList())
        {
            if (entity.TryGetComponent<InternalStorage>(out var storage)
                && storage.OutputResources.ResourceList.Any(item => item.IsFull && island.Storage.FreeSpace(item.Type) > 0)
                && island.GetField(entity.GridCoordinate) is { } field)
            {
                shell.ExecuteField(field);
                Moves["collect"]++;
            }
        }
    }

    private void UpgradeHouses(Dictionary<EnumResource, int> reserved)
    {
        var upgraded = false;
        foreach (var tier in island.Population.PopulationTiers)
        {
            // Move people up only when the store holds what the next tier cannot live without.
            if (tier.Houses.FirstOrDefault()?.UpgradesTo?.Components.OfType<House>().FirstOrDefault() is { } next
                && next.Data.BasicNeeds.ConsumedResources.Any(need => Balance(need.ConsumedResource) <= 0))
            {
                continue;
            }

            // One house at a time, and the next only once the ones moved up have what they need.
            var above = island.Population.Tier(tier.Data.Tier + 1);
            if (above is { HouseCount: > 0, AreBasicNeedsSatisfied: false })
            {
                continue;
            }

            // A house that already has the next tier's basic services moves first.
            var ready = tier.Houses.Where(house => house.CanUpgrade)
                .OrderByDescending(house => NextTier(house)?.BasicNeeds.Effects.Count(effect => house.EffectedBy(effect.Flag)) ?? 0)
                .FirstOrDefault();
            if (ready is not null && ready.Upgrade() is not null)
            {
                Moves["upgrade"]++;
                upgraded = true;
            }
            else if (ready?.UpgradesTo is { } price)
            {
                foreach (var item in price.PayableCost)
                {
                    reserved[item.Resource] = reserved.GetValueOrDefault(item.Resource) + item.Amount;
                }
            }
        }

        // The house panel saves at once after an upgrade.
        if (upgraded)
        {
            host.Game.RequestSave();
        }
    }

    // While saving up for an island good that grows on the map, tap a few of its trees or crops.
    private void TapFor(Dictionary<EnumResource, int> reserved)
    {
        var wanted = reserved.Keys.Where(resource => !ResourceMethods.IsGlobal(resource) && Balance(resource) < reserved[resource]).ToHashSet();
        if (wanted.Count == 0)
        {
            return;
        }

        var taps = 0;
        foreach (var field in island.Grid.Values.OrderBy(field => Distance(field.Coordinate, island.StartCoordinate)).ThenBy(field => field.Coordinate.y).ThenBy(field => field.Coordinate.x))
        {
            if (taps >= TapsPerDecision)
            {
                break;
            }

            if (!field.IsUnlocked || field.Object is null || !field.Object.TryGetComponent<ResourceField>(out var spots)
                || !spots.ResourceSpots.Any(spot => !spot.IsDepleted && wanted.Contains(spot.ResourceType)))
            {
                continue;
            }

            shell.ExecuteField(field);
            taps++;
            Moves["tap"]++;
        }
    }

    // ---- Goals ------------------------------------------------------------------------------------

    private IEnumerable<Goal> Goals()
    {
        // The island storage must be open before anything reaches it.
        if (!Entities().Any(entity => entity.HasComponent<IslandStorageAccess>()))
        {
            foreach (var access in catalog.StorageAccesses.Where(Usable))
            {
                if (PlaceNearStart(access, "storage access") is { } goal)
                {
                    yield return goal;
                    yield break;
                }
            }

            blockers.Add("storage access: none can be built");
            yield break;
        }

        if (!IsHome)
        {
            foreach (var goal in OutpostGoals())
            {
                yield return goal;
            }

            yield break;
        }

        // The material homes are built of comes first: everything else waits for it.
        var materials = Materials();
        var homeMaterials = catalog.Houses.Where(Usable).SelectMany(house => house.PayableCost).Select(item => item.Resource).ToHashSet();
        foreach (var material in materials.Where(homeMaterials.Contains))
        {
            if (PlanChain(material, 0, 0) is { } goal)
            {
                yield return goal;
            }
        }

        var tiers = island.Population.PopulationTiers;
        var homes = tiers.Sum(tier => tier.HouseCount);
        if (homes < 2 && FirstHouse() is { } firstHouse)
        {
            yield return firstHouse;
        }

        // Huts are paid in the island's own goods, so a player keeps adding them while food and
        // land hold: every newcomer pays, and brings the next unlock closer.
        if (homes >= 2 && WantsCheapHome() && FirstHouse(keepPasture: true) is { } hut)
        {
            yield return hut with { Reason = MoreHomes };
        }

        // Mountains and deposits are what the colony fights for: once land is won, a mine goes on
        // each kind the unlocked land offers, before the needs' chains can build over the fields
        // beside the mountain.
        if (commander.SectorsTaken.Count > 0)
        {
            foreach (var mine in Mines())
            {
                yield return mine;
            }
        }

        // Camps beyond the militia call for trained units: the weapon's chain, then the hall.
        if (commander.WantedTraining is { UnlockBuilding: { } hall } trained && Usable(hall))
        {
            foreach (var weapon in trained.Cost.Where(item => !ResourceMethods.IsGlobal(item.Resource)))
            {
                if (PlanChain(weapon.Resource, 0.01, 0) is { } goal)
                {
                    yield return goal;
                }
            }

            if (CountOf(hall) == 0 && PlaceNearStart(hall, "train " + trained.Type.Name()) is { } training)
            {
                yield return training;
            }
        }

        // needs, so houses that move up find them.
        var top = tiers.LastOrDefault(tier => tier.HouseCount > 0);
        foreach (var tier in tiers)
        {
            var next = top is not null && tier.Data.Tier == top.Data.Tier + 1;
            if (tier.HouseCount == 0 && !next)
            {
                continue;
            }

            var groups = next ? new[] { tier.Data.BasicNeeds } : [tier.Data.BasicNeeds, tier.Data.LuxuryNeeds];
            foreach (var group in groups)
            {
                foreach (var need in group.ConsumedResources)
                {
                    var demand = Demand(need.ConsumedResource);
                    if (PlanChain(need.ConsumedResource, next ? Math.Max(demand, 0.01) : demand, 0) is { } goal)
                    {
                        yield return goal;
                    }
                }

                foreach (var effect in group.Effects)
                {
                    if (PlanService(effect.Flag) is { } goal)
                    {
                        yield return goal;
                    }
                }
            }
        }

        foreach (var goal in Shipbuilding())
        {
            yield return goal;
        }

        // The other building materials, once the people here are provided for.
        foreach (var material in materials.Where(material => !homeMaterials.Contains(material)))
        {
            if (PlanChain(material, 0, 0) is { } goal)
            {
                yield return goal;
            }
        }

        // Room for more people once the ones here are settled.
        if (WantsAnotherHouse() && FirstHouse(keepPasture: true) is { } house)
        {
            yield return house with { Reason = MoreHomes };
        }

        if (PlanStorageRoom() is { } room)
        {
            yield return room;
        }
    }

    // When the needs ask for ground no island of the colony has: a shipyard on the coast, and
    // while it builds, the chains of the materials it still waits for.
    private IEnumerable<Goal> Shipbuilding()
    {
        var soil = Soil();
        if (soil.Count == 0 || host.Islands.Islands.Any(other => soil.All(other.HasFertility)))
        {
            yield break;
        }

        var yards = Navigator.ShipyardsOn(island).ToList();
        if (yards.Count == 0)
        {
            var yard = catalog.Definitions.Where(definition => definition.Components.OfType<Shipyard>().Any() && Usable(definition))
                .OrderBy(definition => definition.TotalCostAmount)
                .FirstOrDefault();
            if (yard is null)
            {
                blockers.Add("a ship for " + string.Join(", ", soil) + " ground: no shipyard can be built yet");
            }
            else if (PlaceNearStart(yard, "ship for " + string.Join(", ", soil) + " ground") is { } goal)
            {
                yield return goal;
            }

            yield break;
        }

        foreach (var item in yards.Where(yard => yard.ProducedShip is not null).SelectMany(yard => yard.ProducedShip!.BuildCost))
        {
            if (Balance(item.Resource) < item.Amount && PlanChain(item.Resource, 0, 0) is { } goal)
            {
                yield return goal;
            }
        }
    }

    // An island settled for what home lacks: wood to build with, then the farms of the goods
    // home wants from abroad, as many as home's chains take. Nobody lives there.
    private IEnumerable<Goal> OutpostGoals()
    {
        var homeMaterials = catalog.Houses.Where(Usable).SelectMany(house => house.PayableCost).Select(item => item.Resource).ToHashSet();
        foreach (var material in Materials().Where(homeMaterials.Contains))
        {
            if (PlanChain(material, 0, 0) is { } goal)
            {
                yield return goal;
            }
        }

        foreach (var resource in wantedAbroad)
        {
            if (PlanChain(resource, DemandAtHome(resource), 0) is { } goal)
            {
                yield return goal;
            }
        }
    }

    // Units per second home's standing workshops take of a good.
    private double DemandAtHome(EnumResource resource)
    {
        if (home is null)
        {
            return 0;
        }

        var demand = 0.0;
        foreach (var info in catalog.AllProducers())
        {
            var count = home.BuildingCounts[info.Definition];
            foreach (var input in info.Inputs.Where(input => input.Resource == resource && count > 0))
            {
                demand += count * input.Amount * (info.Factory?.ConversionsPerProduction ?? 1) / (double)Math.Max(info.Cooldown, 0.1f);
            }
        }

        return demand;
    }

    // A mine of each kind that is not standing yet and has its mountain or deposit on unlocked land.
    private IEnumerable<Goal> Mines()
    {
        foreach (var info in catalog.AllProducers().Where(info => info.Harvester is { IsGatherer: true } gatherer
            && (gatherer.IsDepositGatherer || gatherer.GatherTileType == EnumTileType.Mountain)))
        {
            var gatherer = info.Harvester!;
            if (!Usable(info.Definition) || CountOf(info.Definition) > 0
                || !island.Grid.Values.Any(field => field.IsUnlocked && (gatherer.IsDepositGatherer ? field.DepositType == gatherer.GatherDepositType : field.VirtualTileType == gatherer.GatherTileType)))
            {
                continue;
            }

            if (PlaceProducer(info, "mine won land") is { } goal)
            {
                yield return goal;
            }
        }
    }

    // Island goods the unlocked buildings cost, the most used first.
    private List<EnumResource> Materials() =>
        catalog.Definitions.Where(definition => definition.IsBuildable && definition.IsUnlocked)
            .SelectMany(definition => definition.PayableCost)
            .Where(item => !ResourceMethods.IsGlobal(item.Resource))
            .GroupBy(item => item.Resource)
            .OrderByDescending(group => group.Count())
            .ThenBy(group => group.Key)
            .Select(group => group.Key)
            .ToList();

    // Units per second the houses here eat of a good, counting them full.
    private double Demand(EnumResource resource)
    {
        var demand = 0.0;
        foreach (var tier in island.Population.PopulationTiers)
        {
            var people = tier.HouseCount * tier.Data.PopulationPerHouse;
            foreach (var need in tier.Data.BasicNeeds.ConsumedResources.Concat(tier.Data.LuxuryNeeds.ConsumedResources))
            {
                if (need.ConsumedResource == resource)
                {
                    demand += (float)need.ConsumedAmount * people / PopulationTier.CONSUME_COOLDOWN;
                }
            }
        }

        foreach (var service in Entities().Select(entity => entity.Prefab).Where(catalog.Services.Contains))
        {
            foreach (var paid in service.Components.OfType<EffectEmitterWithCost>().Where(paid => paid.Consumes.Resource == resource && paid.Cooldown > 0))
            {
                demand += paid.Consumes.Amount / (double)paid.Cooldown;
            }
        }

        return demand;
    }

    /// <summary>
    /// The next building that brings <paramref name="resource"/> to the island at
    /// <paramref name="demand"/> units a second: the missing link nearest the raw source first.
    /// Zero demand asks only for one working chain.
    /// </summary>
    private Goal? PlanChain(EnumResource resource, double demand, int depth)
    {
        if (depth > ChainDepthLimit || !IsReachable(resource))
        {
            return null;
        }

        var producers = catalog.Producers(resource);

        // Shipped in from another island, and nothing here could make it: nothing to build.
        if (imported.Contains(resource) && !producers.Any(info => CountOf(info.Definition) > 0 || (Usable(info.Definition) && SourceAvailable(info))))
        {
            return null;
        }

        var standing = producers.Where(info => CountOf(info.Definition) > 0).ToList();

        // Feed what stands before adding more of it: fields for harvesters, inputs for workshops.
        foreach (var info in standing)
        {
            if (info.HarvestsSpots && PlanFields(info) is { } fields)
            {
                return fields;
            }

            foreach (var input in info.Inputs)
            {
                var rate = CountOf(info.Definition) * input.Amount * (info.Factory?.ConversionsPerProduction ?? 1) / (double)Math.Max(info.Cooldown, 0.1f);
                if (PlanChain(input.Resource, rate, depth + 1) is { } feed)
                {
                    return feed;
                }
            }
        }

        var supply = standing.Sum(info => StandingSupply(info, resource));
        // A store half full is enough, whatever the estimate says.
        if (standing.Count > 0 && (supply >= demand || Plentiful(resource)))
        {
            return null;
        }

        // Raw producers before workshops, then the content's order.
        var choice = producers.Where(info => Usable(info.Definition) && SourceAvailable(info) && info.Inputs.All(input => IsReachable(input.Resource)))
            .OrderBy(info => info.Inputs.Count)
            .FirstOrDefault();
        if (choice is null)
        {
            return null;
        }

        // A workshop waits until something makes each of its inputs.
        foreach (var input in choice.Inputs.Where(input => !producersStanding(input.Resource)))
        {
            return PlanChain(input.Resource, 0, depth + 1);
        }

        return PlaceProducer(choice, "make " + resource);

        bool producersStanding(EnumResource good) => imported.Contains(good) || catalog.Producers(good).Any(info => CountOf(info.Definition) > 0);
    }

    /// <summary>Some building that can be placed here now makes the good, with every input reachable too.</summary>
    private bool IsReachable(EnumResource resource)
    {
        if (reachable.TryGetValue(resource, out var known))
        {
            return known;
        }

        if (imported.Contains(resource))
        {
            reachable[resource] = true;
            return true;
        }

        // A loop in the chains reads as unreachable while it is being looked at.
        reachable[resource] = false;
        var producers = catalog.Producers(resource);
        var result = producers.Any(info => (CountOf(info.Definition) > 0 || (Usable(info.Definition) && SourceAvailable(info)))
            && info.Inputs.All(input => IsReachable(input.Resource)));
        reachable[resource] = result;
        if (!result)
        {
            var locked = producers.Where(info => info.Definition.IsBuildable && !info.Definition.IsUnlocked).ToList();
            blockers.Add(resource + ": " + (producers.Count == 0 ? "no building makes it"
                : locked.Count > 0 ? "waiting for " + string.Join(", ", locked.Select(info => info.Definition.Identifier + " (" + info.Definition.UnlockAmount + " " + info.Definition.UnlockTier + ")"))
                : "no maker can work on this island (" + string.Join(", ", producers.Select(info => Why(info))) + ")"));
        }

        return result;
    }

    private string Why(ProducerInfo info)
    {
        var definition = info.Definition;
        return definition.Identifier + (!definition.IsBuildable ? " is not buildable"
            : !definition.FertilityAvailable ? " needs " + definition.NeededFertility + " ground"
            : !definition.DepositAvailable ? " needs a " + definition.NeededDeposit + " deposit"
            : definition.IsOnLimit ? " is at its limit"
            : !SourceAvailable(info) ? " finds nothing to take"
            : " lacks an input");
    }

    // The ground offers what a harvester takes: its spots on the map or fields it can plant, or its tiles.
    private bool SourceAvailable(ProducerInfo info)
    {
        if (info.Harvester is not { } harvester)
        {
            return true;
        }

        if (info.IsGatherer)
        {
            return harvester.IsDepositGatherer
                ? island.HasDeposit(harvester.GatherDepositType)
                : island.Grid.Values.Any(field => field.IsUnlocked && field.VirtualTileType == harvester.GatherTileType);
        }

        var resource = harvester.HarvestedResource;
        return catalog.FieldsOf(resource).Any(Usable) || NaturalSpotFields(resource).Any();
    }

    private IEnumerable<GridField> NaturalSpotFields(EnumResource resource) =>
        island.Grid.Values.Where(field => field.IsUnlocked && SpotResource(field) == resource);

    private static EnumResource? SpotResource(GridField field) =>
        field.Object is { } entity && entity.TryGetComponent<ResourceField>(out var spots) ? spots.ResourceType : null;

    // Units a second one building of this kind brings at full work, for sizing the chains.
    private double Supply(ProducerInfo info, EnumResource resource)
    {
        var cycle = Math.Max(info.Cooldown, 0.1);
        if (info.Factory is not null || info.Harvester is null)
        {
            return (float)info.OutputPerCycle(resource) / cycle;
        }

        var harvester = info.Harvester;
        if (info.IsGatherer)
        {
            // A gatherer shares its tiles; count about half its area as its own.
            var area = Math.Max(1, (2 * harvester.Range + 1) * (2 * harvester.Range + 1) / 2);
            return (float)harvester.GatheredAmount * area / cycle;
        }

        var spot = catalog.FieldsOf(resource).Select(definition => definition.Components.OfType<ResourceField>().First()).FirstOrDefault();
        if (spot is null)
        {
            return harvester.DamagePerHarvest / cycle;
        }

        var strikes = harvester.DamagePerHarvest / (double)Math.Max(1, spot.Spot.HealthPerStack) * spot.Spot.AmountPerStack / cycle;
        var regrowth = FieldsPerHarvester * Math.Max(1, spot.ResourceSpotCountWhenBuilt) * spot.Spot.AmountPerStack / Math.Max(spot.Spot.Cooldown, 0.1);
        return Math.Min(strikes, regrowth);
    }

    // What the standing buildings of a kind bring, judged from what the map shows around each:
    // the tiles a gatherer has to itself, the fields within a harvester's reach.
    private double StandingSupply(ProducerInfo info, EnumResource resource)
    {
        if (info.Harvester is not { } template)
        {
            return CountOf(info.Definition) * Supply(info, resource);
        }

        var supply = 0.0;
        foreach (var entity in Entities().Where(entity => entity.Prefab == info.Definition))
        {
            if (!entity.TryGetComponent<Harvester>(out var harvester) || harvester.Field is not { } at)
            {
                continue;
            }

            var cycle = Math.Max(harvester.Cooldown, 0.1);
            if (info.IsGatherer)
            {
                supply += (float)(harvester.GatheredAmount * harvester.GatherCount(at)) / cycle;
                continue;
            }

            var strikes = Supply(info, resource);
            var regrowth = 0.0;
            foreach (var field in WorkRange.Around(at, template))
            {
                if (field.Object is { } standing && standing.TryGetComponent<ResourceField>(out var spots) && spots.ResourceType == resource)
                {
                    regrowth += spots.ResourceSpots.Sum(spot => spot.AmountPerStack / (double)Math.Max(spot.Cooldown, 0.1f));
                }
            }

            supply += Math.Min(strikes, regrowth);
        }

        return supply;
    }

    // Crop or tree fields around a standing harvester of spots that has too few.
    private Goal? PlanFields(ProducerInfo info)
    {
        var harvester = info.Harvester!;
        var resource = harvester.HarvestedResource;
        var fieldKind = catalog.FieldsOf(resource).FirstOrDefault(Usable);
        if (fieldKind is null || Plentiful(resource))
        {
            return null;
        }

        foreach (var entity in Entities().Where(entity => entity.Prefab == info.Definition).OrderBy(entity => entity.GridCoordinate.y).ThenBy(entity => entity.GridCoordinate.x))
        {
            var at = island.GetField(entity.GridCoordinate)!;
            var area = WorkRange.Around(at, harvester);
            if (area.Count(field => SpotResource(field) == resource) >= FieldsPerHarvester)
            {
                continue;
            }

            var free = Candidates(fieldKind).ToHashSet();
            // Pastures are home's; an outpost's open grass is for its crops.
            if (IsHome && free.Count(field => field.Object is null) <= OpenGrassKept)
            {
                free.RemoveWhere(field => field.Object is null);
            }

            var target = area.Where(free.Contains)
                .OrderBy(field => OverbuildPenalty(field))
                .ThenBy(field => Distance(field.Coordinate, at.Coordinate))
                .ThenBy(field => field.Coordinate.y)
                .ThenBy(field => field.Coordinate.x)
                .FirstOrDefault();
            if (target is not null)
            {
                return new Goal(fieldKind, target, "plant " + resource);
            }
        }

        return null;
    }

    // A service for the houses that want a flag and lack it.
    private Goal? PlanService(EnumFieldFlag flag)
    {
        // Houses that want it, and houses that will once they move up and find it a basic need.
        var lacking = island.Population.PopulationTiers
            .SelectMany(tier => tier.Houses)
            .Where(house => house.Field is { } field && !field.HasEffect(flag)
                && (Wants(house.Data, flag) || (NextTier(house) is { } next && next.BasicNeeds.Effects.Any(effect => effect.Flag == flag))))
            .Select(house => house.Field!)
            .ToHashSet();
        if (lacking.Count == 0)
        {
            return null;
        }

        var services = catalog.ServicesOf(flag).ToList();
        var service = services.FirstOrDefault(Usable);
        if (service is null)
        {
            blockers.Add(flag + ": " + (services.Count == 0 ? "no building offers it" : "waiting for " + string.Join(", ", services.Select(s => s.Identifier))));
            return null;
        }

        // A service that must be paid runs only on a supplied good.
        var paid = service.Components.OfType<EffectEmitterWithCost>().FirstOrDefault();
        if (paid is not null && paid.Consumes.Amount > 0 && PlanChain(paid.Consumes.Resource, paid.Consumes.Amount / (double)Math.Max(paid.Cooldown, 0.1f), 1) is { } supply)
        {
            return supply;
        }

        var ranged = (IHasWorkRange?)paid ?? service.Components.OfType<EffectEmitter>().First();

        // A paid service that ran dry leaves its houses without the flag; another one beside it
        // would run dry as well, so only houses out of every standing one's reach count.
        foreach (var standing in Entities().Where(entity => entity.Prefab == service))
        {
            if (island.GetField(standing.GridCoordinate) is { } at)
            {
                lacking.ExceptWith(WorkRange.MarkedBy(at, ranged));
            }
        }

        if (lacking.Count == 0)
        {
            return null;
        }

        // Houses without a basic service do not grow, so when the village is built in, the service
        // takes a worked crop or tree field rather than wait for land that never comes.
        var best = BestServiceField(service, ranged, lacking, takeWorked: false)
            ?? BestServiceField(service, ranged, lacking, takeWorked: true);
        if (best is null)
        {
            blockers.Add(flag + ": no free field near the houses that want it");
            return null;
        }

        return new Goal(service, best, "serve " + flag);
    }

    private GridField? BestServiceField(GameEntityData service, IHasWorkRange ranged, HashSet<GridField> lacking, bool takeWorked) =>
        Candidates(service, takeWorked: takeWorked)
            .Select(field => (field, served: WorkRange.MarkedBy(field, ranged).Count(lacking.Contains)))
            .Where(pair => pair.served > 0)
            .OrderByDescending(pair => pair.served - OverbuildPenalty(pair.field))
            .ThenBy(pair => pair.field.Coordinate.y)
            .ThenBy(pair => pair.field.Coordinate.x)
            .Select(pair => pair.field)
            .FirstOrDefault();

    private static bool Wants(PopulationTierData tier, EnumFieldFlag flag) =>
        tier.BasicNeeds.Effects.Concat(tier.LuxuryNeeds.Effects).Any(effect => effect.Flag == flag);

    private static PopulationTierData? NextTier(House house) =>
        house.UpgradesTo?.Components.OfType<House>().FirstOrDefault()?.Data;

    private Goal? FirstHouse(bool keepPasture = false)
    {
        // Homes are built as the first tier's; later tiers come by upgrading.
        var house = catalog.Houses.Where(Usable).OrderBy(definition => definition.UnlockTier).ThenBy(definition => definition.TotalCostAmount).FirstOrDefault();
        if (house is null)
        {
            return null;
        }

        var wanted = island.Population.PopulationTiers.SelectMany(tier => tier.Data.BasicNeeds.Effects.Concat(tier.Data.LuxuryNeeds.Effects)).Select(e => e.Flag).Distinct().ToList();
        var covered = CarrierArea();

        // Later homes clear trees rather than take the open grass that pastures and crops need.
        var openGrass = Candidates(house, clearPlentiful: true).Count(field => field.Object is null);
        var best = Candidates(house, clearPlentiful: true)
            .Where(field => !keepPasture || field.Object is not null || openGrass > OpenGrassKept)
            .OrderByDescending(field =>
                (5 * wanted.Count(field.HasEffect))
                + field.GetNeighbours(1, 0).Count(n => n.Object is { } o && o.HasComponent<House>())
                - (covered.Contains(field) ? 6 : 0)
                - OverbuildPenalty(field)
                - (0.3 * Distance(field.Coordinate, island.StartCoordinate)))
            .ThenBy(field => field.Coordinate.y)
            .ThenBy(field => field.Coordinate.x)
            .FirstOrDefault();
        return best is null ? null : new Goal(house, best, "house");
    }

    // Another house once the homes here are nearly full and fed, while room remains for work.
    private bool WantsAnotherHouse()
    {
        var tiers = island.Population.PopulationTiers.Where(tier => tier.HouseCount > 0).ToList();
        if (tiers.Count == 0)
        {
            return true;
        }

        // New homes join the first tier, so its houses tell whether newcomers would stay.
        var first = tiers[0];
        var settled = first.CurrentPopulation * 5 >= first.MaxPopulation * 4 || first.CurrentBasicNeedsSatisfaction >= 1;
        if (!settled || catalog.Houses.FirstOrDefault(Usable) is not { } house)
        {
            return false;
        }

        // Land is short until sectors are won: as many homes as the unlocks of the tiers here ask for.
        return tiers.Sum(tier => tier.HouseCount) < HomesForUnlocks() && Candidates(house, clearPlentiful: true).Count() > FreeFieldsKeptForProduction;
    }

    private bool WantsCheapHome()
    {
        var first = island.Population.PopulationTiers.FirstOrDefault(tier => tier.HouseCount > 0);
        var house = catalog.Houses.Where(Usable).OrderBy(definition => definition.UnlockTier).ThenBy(definition => definition.TotalCostAmount).FirstOrDefault();
        if (first is null || house is null || house.PayableCost.Any(item => ResourceMethods.IsGlobal(item.Resource)))
        {
            return false;
        }

        // The last hut must have filled first, or newcomers would only spread thinner.
        if (first.CurrentPopulation * 5 < first.MaxPopulation * 4 || !first.AreBasicNeedsSatisfied)
        {
            return false;
        }

        // Every basic good must already feed one house more than stands.
        foreach (var need in first.Data.BasicNeeds.ConsumedResources)
        {
            var extra = (float)need.ConsumedAmount * first.Data.PopulationPerHouse / PopulationTier.CONSUME_COOLDOWN;
            var supply = catalog.Producers(need.ConsumedResource).Sum(info => StandingSupply(info, need.ConsumedResource));
            if (supply < Demand(need.ConsumedResource) + extra)
            {
                return false;
            }
        }

        return island.Population.PopulationTiers.Sum(tier => tier.HouseCount) < HomesForUnlocks()
            && Candidates(house, clearPlentiful: true).Count() > FreeFieldsKeptForProduction;
    }

    // Houses that bring every tier living here up to the largest unlock amount its tab asks for.
    private int HomesForUnlocks()
    {
        var homes = 0;
        foreach (var tier in island.Population.PopulationTiers.Where(tier => tier.HouseCount > 0 || tier.Data.Tier == EnumPopulationTier.Vantler))
        {
            var largest = catalog.Definitions.Where(definition => definition.IsBuildable && definition.UnlockTier == tier.Data.Tier)
                .Select(definition => definition.UnlockAmount).DefaultIfEmpty(0).Max();
            homes = Math.Max(homes, (largest + tier.Data.PopulationPerHouse - 1) / Math.Max(1, tier.Data.PopulationPerHouse));
        }

        return homes + 1;
    }

    // A storage extension when an unlocked building costs more of an island good than the storage holds.
    private Goal? PlanStorageRoom()
    {
        var tooSmall = catalog.Definitions.Where(Usable).SelectMany(definition => definition.PayableCost)
            .Any(item => !ResourceMethods.IsGlobal(item.Resource) && island.Storage.GetResourceStorage(item.Resource) is { } stored && item.Amount > stored.Cap);
        if (!tooSmall)
        {
            return null;
        }

        var extension = catalog.StorageExtensions.FirstOrDefault(Usable);
        return extension is null ? null : PlaceNearStart(extension, "storage room");
    }

    // ---- Placement --------------------------------------------------------------------------------

    /// <summary>
    /// Fields the definition may stand on: empty ones, or ones with trees or crops no building
    /// harvests; with <paramref name="clearPlentiful"/> also those of a good the store is full of.
    /// </summary>
    private IEnumerable<GridField> Candidates(GameEntityData definition, bool clearPlentiful = true, bool takeWorked = false)
    {
        var worked = takeWorked ? [] : WorkedSpotFields(clearPlentiful);
        // Tiles a gatherer works (pasture, a mine's deposit) stay free, but a deposit is its own
        // mine's even where a quarry works the mountain around it.
        var ownDeposit = catalog.AllProducers().FirstOrDefault(info => info.Definition == definition)?.Harvester is { IsDepositGatherer: true } miner
            ? miner.GatherDepositType
            : EnumDeposit.None;
        return island.Grid.Values.Where(field => field.IsUnlocked
            && (!field.HasEffect(EnumFieldFlag.UsedByGatherer) || (ownDeposit != EnumDeposit.None && field.DepositType == ownDeposit))
            && (field.Object is null || (field.Object.Prefab.IsBuilding == false && field.Object.HasComponent<ResourceField>() && !worked.Contains(field)))
            && construction.IsBuildingConstructableAtTarget(definition, field)
            && !construction.IsOccupiedByOversizedBuilding(field));
    }

    // Trees and crops a building takes from; when asked, those of a good the store is full of are
    // land to clear.
    private HashSet<GridField> WorkedSpotFields(bool clearPlentiful)
    {
        var worked = new HashSet<GridField>();
        foreach (var entity in Entities())
        {
            if (entity.TryGetComponent<Harvester>(out var harvester) && harvester is { IsHarvester: true, Field: { } at })
            {
                // However full the store, each harvester keeps its nearest patch: a lumberjack
                // whose forest was cleared leaves the sawmill to eat the last wood.
                var patch = WorkRange.Around(at, harvester)
                    .Where(field => SpotResource(field) == harvester.HarvestedResource)
                    .OrderBy(field => Distance(field.Coordinate, at.Coordinate))
                    .ThenBy(field => field.Coordinate.y)
                    .ThenBy(field => field.Coordinate.x)
                    .ToList();
                var kept = clearPlentiful && Plentiful(harvester.HarvestedResource) ? FieldsPerHarvester : patch.Count;
                worked.UnionWith(patch.Take(kept));
            }
        }

        return worked;
    }

    private bool Plentiful(EnumResource resource) =>
        island.Storage.GetResourceStorage(resource) is { Cap: > 0 } stored && stored.Balance * 2 >= stored.Cap;

    // Fields whose buildings' goods a carrier takes to the island storage.
    private HashSet<GridField> CarrierArea()
    {
        var area = new HashSet<GridField>();
        foreach (var entity in Entities().Where(entity => catalog.Carriers.Contains(entity.Prefab)))
        {
            if (entity.TryGetComponent<Transporter>(out var carrier) && carrier.Field is { } at)
            {
                area.UnionWith(WorkRange.Around(at, carrier));
            }
        }

        return area;
    }

    private static double OverbuildPenalty(GridField field) => field.Object is null ? 0 : 4;

    private Goal? PlaceProducer(ProducerInfo info, string reason)
    {
        var definition = info.Definition;
        var covered = CarrierArea();
        var accesses = Entities().Where(entity => entity.HasComponent<IslandStorageAccess>()).Select(entity => entity.GridCoordinate).ToHashSet();
        var fetcher = definition.Components.OfType<Transporter>().FirstOrDefault();
        var inputs = info.Inputs.Select(input => input.Resource).ToHashSet();
        var inputMakers = inputs.Count == 0 ? [] : Entities()
            .Where(entity => inputs.Any(input => catalog.Producers(input).Any(p => p.Definition == entity.Prefab)))
            .Select(entity => entity.GridCoordinate).ToList();
        var usedTiles = GatheredTiles(info);
        var fieldKind = info.HarvestsSpots ? catalog.FieldsOf(info.Harvester!.HarvestedResource).FirstOrDefault(Usable) : null;
        var plantable = fieldKind is null ? null : Candidates(fieldKind).ToHashSet();

        var scored = new List<(GridField Field, double Score)>();
        var suitable = new List<GridField>();
        foreach (var field in Candidates(definition))
        {
            var score = -OverbuildPenalty(field) - (0.2 * Distance(field.Coordinate, island.StartCoordinate));
            if (info.Harvester is { } harvester)
            {
                var area = WorkRange.Around(field, harvester);
                if (info.IsGatherer)
                {
                    var share = harvester.Range == 0
                        ? (harvester.IsDepositGatherer ? field.DepositType == harvester.GatherDepositType : field.VirtualTileType == harvester.GatherTileType) ? 1.0 : 0.0
                        : (float)(harvester.IsDepositGatherer
                            ? field.GatherCount(harvester.Range, harvester.RangeCornerCutting, false, harvester.GatherDepositType, harvester.HeightMustEqual, previewGatherer: true)
                            : field.GatherCount(harvester.Range, harvester.RangeCornerCutting, false, harvester.GatherTileType, harvester.HeightMustEqual, previewGatherer: true));
                    // A gatherer with less than two tiles to itself is not worth its price; a
                    // mine that works only the deposit it stands on needs just that one.
                    if (share < (harvester.Range == 0 ? 1 : 2))
                    {
                        continue;
                    }

                    score += 10 * share;
                }
                else
                {
                    var resource = harvester.HarvestedResource;
                    var spots = area.Count(n => SpotResource(n) == resource && !usedTiles.Contains(n));
                    var room = plantable is null ? 0 : area.Count(plantable.Contains);
                    if (spots == 0 && room == 0)
                    {
                        continue;
                    }

                    score += (3 * spots) + Math.Min(room, FieldsPerHarvester);
                }
            }

            if (inputMakers.Count > 0)
            {
                score -= 0.5 * inputMakers.Min(at => Distance(at, field.Coordinate));
            }

            // Its goods must reach the island, and a workshop must reach the island's goods.
            suitable.Add(field);
            if (info.Storage is not null && !covered.Contains(field))
            {
                continue;
            }

            if (fetcher is not null && info.Inputs.Count > 0
                && !WorkRange.Around(field, fetcher).Any(n => accesses.Contains(n.Coordinate)))
            {
                continue;
            }

            scored.Add((field, score));
        }

        var best = scored.OrderByDescending(pair => pair.Score).ThenBy(pair => pair.Field.Coordinate.y).ThenBy(pair => pair.Field.Coordinate.x).FirstOrDefault();
        if (best.Field is not null)
        {
            return new Goal(definition, best.Field, reason);
        }

        // A workshop needs one field, not land: when the village is built in, it takes a tree or
        // crop field in reach of the storage rather than wait for land that never comes.
        if (info.Harvester is null)
        {
            var crowded = Candidates(definition, takeWorked: true)
                .Where(field => info.Storage is null || covered.Contains(field))
                .Where(field => fetcher is null || info.Inputs.Count == 0
                    || WorkRange.Around(field, fetcher).Any(n => accesses.Contains(n.Coordinate)))
                .OrderBy(field => SpotResource(field) == EnumResource.Wood ? 0 : 1)
                .ThenBy(field => inputMakers.Count == 0 ? 0 : inputMakers.Min(at => Distance(at, field.Coordinate)))
                .ThenBy(field => field.Coordinate.y)
                .ThenBy(field => field.Coordinate.x)
                .FirstOrDefault();
            if (crowded is not null)
            {
                return new Goal(definition, crowded, reason);
            }
        }

        // A pasture overgrown with trees is cleared before the storage is widened.
        if (info.Harvester is { IsGatherer: true, IsDepositGatherer: false } grazer && PlanClearing(definition, grazer, covered) is { } clearing)
        {
            return clearing;
        }

        // Nowhere in reach of the storage: widen it first, toward ground that suits the building.
        return PlanCarrierFor(definition, suitable.Where(field => !covered.Contains(field)).ToHashSet());
    }

    // Trees to fell where a gatherer of open tiles would find enough of them once they are gone.
    private Goal? PlanClearing(GameEntityData definition, Harvester gatherer, HashSet<GridField> covered)
    {
        var free = Candidates(definition, clearPlentiful: true).ToHashSet();
        var site = free.Where(covered.Contains)
            .Select(field => (field, area: WorkRange.Around(field, gatherer)
                .Where(tile => tile.VirtualTileType == gatherer.GatherTileType && (tile.Object is null ? tile.IsUnlocked : free.Contains(tile)))
                .ToList()))
            .Where(pair => pair.area.Count >= 4)
            .OrderByDescending(pair => pair.area.Count(tile => tile.Object is null))
            .ThenByDescending(pair => pair.area.Count)
            .ThenBy(pair => pair.field.Coordinate.y)
            .ThenBy(pair => pair.field.Coordinate.x)
            .FirstOrDefault();
        var tree = site.area?.Where(tile => tile.Object is not null && tile != site.field)
            .OrderBy(tile => tile.Coordinate.y)
            .ThenBy(tile => tile.Coordinate.x)
            .FirstOrDefault();
        return tree is null ? null : new Goal(definition, tree, "clear pasture for " + definition.Identifier) { Demolish = true };
    }

    // Spot fields already in the range of a harvester of the same kind, so two do not share one patch.
    private HashSet<GridField> GatheredTiles(ProducerInfo info)
    {
        var used = new HashSet<GridField>();
        if (info.Harvester is not { IsHarvester: true } harvester)
        {
            return used;
        }

        foreach (var entity in Entities().Where(entity => entity.Prefab == info.Definition))
        {
            if (island.GetField(entity.GridCoordinate) is { } at)
            {
                used.UnionWith(WorkRange.Around(at, harvester));
            }
        }

        return used;
    }

    private Goal? PlanCarrierFor(GameEntityData definition, HashSet<GridField> wanted)
    {
        // The cheapest carrier whose price the island can raise, storage access preferred.
        var carrier = catalog.Carriers.Where(Usable)
            .Where(c => c.PayableCost.All(item => ResourceMethods.IsGlobal(item.Resource) || Balance(item.Resource) >= item.Amount || IsReachable(item.Resource)))
            .OrderByDescending(c => catalog.StorageAccesses.Contains(c))
            .ThenBy(c => c.TotalCostAmount)
            .FirstOrDefault();
        if (carrier?.Components.OfType<Transporter>().FirstOrDefault() is not { } transporter)
        {
            blockers.Add(definition.Identifier + ": no room in reach of the storage");
            return null;
        }

        var best = Candidates(carrier)
            .Select(field => (field, gain: WorkRange.Around(field, transporter).Count(wanted.Contains)))
            .Where(pair => pair.gain > 0)
            .OrderByDescending(pair => pair.gain - OverbuildPenalty(pair.field) - (0.2 * Distance(pair.field.Coordinate, island.StartCoordinate)))
            .ThenBy(pair => pair.field.Coordinate.y)
            .ThenBy(pair => pair.field.Coordinate.x)
            .Select(pair => pair.field)
            .FirstOrDefault();
        if (best is null)
        {
            blockers.Add(definition.Identifier + ": no field for it on the unlocked land");
            return null;
        }

        return new Goal(carrier, best, "reach for " + definition.Identifier);
    }

    private Goal? PlaceNearStart(GameEntityData definition, string reason)
    {
        var best = Candidates(definition)
            .OrderBy(field => OverbuildPenalty(field) + Distance(field.Coordinate, island.StartCoordinate))
            .ThenBy(field => field.Coordinate.y)
            .ThenBy(field => field.Coordinate.x)
            .FirstOrDefault();
        return best is null ? null : new Goal(definition, best, reason);
    }

    private static int Distance(GridCoordinate a, GridCoordinate b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

    // ---- Construction -----------------------------------------------------------------------------

    // As the construction dialog does: enter construction mode on the field, confirm, and leave it when nothing was built.
    private bool Build(Goal goal)
    {
        if (construction.BeginConstruction(goal.Definition, goal.Field) != EnumConstructionRefusal.None)
        {
            return false;
        }

        var report = construction.ExecuteBuild();
        if (!report.Succeeded)
        {
            construction.EndConstruction();
            Log.Info("Autoplay could not build " + goal.Definition.Identifier + " at " + goal.Field.Coordinate + ": " + report.Refusal + ".");
            return false;
        }

        Moves["build " + goal.Definition.Identifier]++;
        if (!IsHome && settled.TryAdd(island, new Milestone(GameTimeManager.CurrentTick, PlayedSeconds)))
        {
            Trace?.Invoke(Minute() + " settle " + island.Name + " with a " + goal.Definition.Identifier);
        }

        return true;
    }

    private sealed record Goal(GameEntityData Definition, GridField Field, string Reason)
    {
        /// <summary>Clears the field instead of building the definition on it.</summary>
        public bool Demolish { get; init; }
    }
}
