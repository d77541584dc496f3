using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Archipelago;

/// <summary>
/// The player's archipelago: the islands in display order and the active island, the one shown
/// and played; the starting island of a new game, discovered islands joining, islands leaving
/// (sold, given up, removed), the slots earned for more, the building counts over all islands and
/// the island list's record. Slots, removal and publishing live in the files beside this one.
/// </summary>
public sealed partial class IslandManager : Singleton<IslandManager>, IJsonSerializableObject
{
    private readonly MapGenerator generator;
    private LocalizedNameGenerator? islandNames;

    // Composed after the islands; handed over by the composition once it exists. Without it no
    // tier has earned a slot.
    private PopulationManager? population;

    /// <summary>An empty island list over the scene's generator, which makes every island it adds.</summary>
    public IslandManager()
        : this(MapGenerator.Require)
    {
    }

    /// <summary>An empty island list whose islands <paramref name="generator"/> makes.</summary>
    public IslandManager(MapGenerator generator) => this.generator = generator;

    /// <summary>
    /// Raised after an island left the list (sold, given up or removed), before it is destroyed,
    /// so whatever names it (ships, routes, notices) lets go of it.
    /// </summary>
    public event Action<Island>? OnPostDeleteIsland;

    /// <summary>
    /// Raised when the shown island changes from one island to another (the one left, the one now
    /// shown): the interface keeps the camera's view of the first and closes its dialogs. Not raised
    /// when a load or a new game shows its first island.
    /// </summary>
    public event Action<Island, Island>? ActiveIslandChanged;

    /// <summary>Raised whenever the active island's storage changes, whichever island that is.</summary>
    public event Action? OnStorageChanged;

    /// <summary>The player's islands in display order.</summary>
    public List<Island> Islands { get; } = [];

    /// <summary>
    /// The island being shown; none while a game is being loaded. Set directly (fixtures), it only
    /// points elsewhere; <see cref="SetIslandActive"/> is the switch the game makes.
    /// </summary>
    public Island? ActiveIsland { get; set; }

    /// <summary>Carried in the record; no rule reads it.</summary>
    public int BoughtIslandSlots { get; set; }

    /// <summary>Entities per definition over every island in the list.</summary>
    public CountDictionary<GameEntityData> BuildingCounts { get; } = new();

    /// <summary>True only while <see cref="GenerateIsland"/> makes an island.</summary>
    public bool IsGeneratingIsland { get; private set; }

    public int CurrentIslandCount => Islands.Count;

    public bool HasMultipleIslands => Islands.Count > 1;

    /// <summary>The first island whose UID is <paramref name="uid"/>, or none.</summary>
    public Island? GetIslandByUID(string? uid) => Islands.FirstOrDefault(island => island.UID == uid);

    /// <summary>Whether <paramref name="island"/> is one of the player's islands now.</summary>
    public bool Contains(Island? island) => island is not null && Islands.Contains(island);

    /// <summary>Appends an island made elsewhere; its entities count game-wide from now on. An island already listed stays where it is.</summary>
    public void AddIsland(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        if (!Contains(island))
        {
            Join(island);
        }
    }

    /// <summary>Takes the population peaks once they exist; they earn island slots.</summary>
    public void Attach(PopulationManager peaks)
    {
        ArgumentNullException.ThrowIfNull(peaks);
        population = peaks;
    }

    /// <summary>The starting island's name in the current language.</summary>
    public static string StartingIslandName() => Trans.Translate("Strings", "Islands/StartingIslandName");

    /// <summary>A new island's name from the word lists of the current language.</summary>
    public static string GenerateIslandName() => Require.NextIslandName();

    /// <summary>The island name lists (content/names/islands), read once.</summary>
    public LocalizedNameGenerator IslandNames =>
        islandNames ??= LocalizedNameGenerator.Load(Path.Combine(Scene.Platform.ContentFolder, "names", "islands"), "Islands/NumberedName");

    /// <summary>An empty island; the statistic counts the island about to join the list.</summary>
    public Island CreateNewIsland()
    {
        Achievements.TrackStat(EnumStat.island_count, CurrentIslandCount + 1);
        return new Island();
    }

    /// <summary>Creates, generates, names and appends an island; settings none make the starting island.</summary>
    public Island GenerateIsland(MapGeneratorSettings? settings, bool setActive = true)
    {
        Island island;
        IsGeneratingIsland = true;
        try
        {
            island = CreateNewIsland();
            generator.GenerateMap(island, settings);
            island.Name = NextIslandName();
            Join(island);
        }
        finally
        {
            IsGeneratingIsland = false;
        }

        if (setActive)
        {
            SetIslandActive(island);
        }
        else
        {
            island.Root.SetActive(false);
        }

        return island;
    }

    /// <summary>A new game: every island goes and the starting island takes their place.</summary>
    public Island ClearAndGenerateStartingIsland()
    {
        RemoveAllIslands();
        var island = GenerateIsland(null, setActive: true);
        island.Name = StartingIslandName();
        return island;
    }

    /// <summary>
    /// Shows <paramref name="island"/> and hides the one shown before; the storage relay follows it.
    /// The interface hears of a switch from one island to another through <see cref="ActiveIslandChanged"/>.
    /// </summary>
    public void SetIslandActive(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        var left = ActiveIsland;
        if (ReferenceEquals(left, island))
        {
            return;
        }

        if (left is not null)
        {
            left.Storage.OnStorageChanged -= RelayStorageChanged;
            left.Root.SetActive(false);
        }

        ActiveIsland = island;
        island.Root.SetActive(true);
        island.Storage.OnStorageChanged += RelayStorageChanged;
        if (left is not null)
        {
            ActiveIslandChanged?.Invoke(left, island);
        }

        OnStorageChanged?.Invoke();
    }

    /// <summary>The starting island gets its name again and every other island a new one, in the current language.</summary>
    public void RenameAllIslands()
    {
        foreach (var island in Islands)
        {
            island.Name = island.IsStartingIsland ? StartingIslandName() : NextIslandName();
        }
    }

    // Record layout:
    //   "islands": [island, ...]     required, in list order
    //   "ActiveIslandIndex": int     lenient (0); outside the list the first island is shown, with a warning
    //   "BoughtIslandSlots": int     lenient (0)
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Islands share nothing they write, so a large archipelago is serialised an island a thread.
        writer.WriteObjectListInParallel("islands", Islands);
        var active = ActiveIsland is null ? 0 : Math.Max(Islands.IndexOf(ActiveIsland), 0);
        writer.WriteNumber("ActiveIslandIndex", active);
        writer.WriteNumber("BoughtIslandSlots", BoughtIslandSlots);
    }

    public void LoadFromJson(JsonObject json)
    {
        foreach (var _ in LoadFromJsonStaged(json))
        {
        }
    }

    /// <summary>
    /// The record's load in steps for the loading screen: the first step empties the list (and
    /// yields 0), the steps of each island follow (<see cref="Island.LoadFromJsonStaged"/>, each
    /// yielding the island's place in the list counted from 1), and the last makes the stored
    /// island active. An island joins the list once its last step is done. With
    /// <paramref name="isReady"/>, an island (counted from 0) is read only once it answers true;
    /// until then each step waits, yielding the island's place.
    /// </summary>
    public IEnumerable<int> LoadFromJsonStaged(JsonObject json, Func<int, bool>? isReady = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!json.TryGetPropertyValue("islands", out var node) || node is not JsonArray records)
        {
            throw new SaveFileException(node is null ? "missing value for islands" : "islands must be a list", location: json.GetPath() + ".islands");
        }

        RemoveAllIslands();
        yield return 0;

        var stage = 1;
        foreach (var record in records)
        {
            if (record is not JsonObject islandJson)
            {
                throw new SaveFileException("an element of islands must be an object", location: record?.GetPath() ?? records.GetPath());
            }

            while (isReady is not null && !isReady(stage - 1))
            {
                yield return stage;
            }

            var island = CreateNewIsland();
            foreach (var _ in island.LoadFromJsonStaged(islandJson))
            {
                yield return stage;
            }

            // Routes, ships and notifications name islands by identifier: two with one would be one.
            if (island.UID is { } uid && GetIslandByUID(uid) is not null)
            {
                throw new SaveFileException("the island identifier " + uid + " is listed twice", location: islandJson.GetPath() + ".UID");
            }

            island.Root.SetActive(false);
            Join(island);
            stage++;
        }

        if (Islands.Count == 0)
        {
            throw new SaveFileException("islands must hold at least one island", location: json.GetPath() + ".islands");
        }

        BoughtIslandSlots = json.AsValue("BoughtIslandSlots", 0);
        SetIslandActive(Islands[ActiveIndexOf(json)]);
    }

    protected override void OnDestroy() => RemoveAllIslands();

    // One stray number must not cost the player the whole game: the first island is shown instead.
    private int ActiveIndexOf(JsonObject json)
    {
        var index = json.AsValue("ActiveIslandIndex", 0);
        if (index >= 0 && index < Islands.Count)
        {
            return index;
        }

        Log.Warning(
            "ActiveIslandIndex " + index.ToString(CultureInfo.InvariantCulture) + " at " + json.GetPath() + " is outside the list of "
            + Islands.Count.ToString(CultureInfo.InvariantCulture) + " islands; the first island is shown.");
        return 0;
    }

    private string NextIslandName() => IslandNames.GenerateName(CurrentIslandCount + 1);

    private void RelayStorageChanged() => OnStorageChanged?.Invoke();

    // An island joins the list: its entities count in the game-wide counts from now on.
    private void Join(Island island)
    {
        island.JoinArchipelago(this);
        Islands.Add(island);
        if (!island.IsStartingIsland)
        {
            IslandsMaxSize = Math.Max(IslandsMaxSize, island.MapSize.x);
        }
    }

    private void RemoveAllIslands()
    {
        if (ActiveIsland is { } active)
        {
            active.Storage.OnStorageChanged -= RelayStorageChanged;
        }

        ActiveIsland = null;
        foreach (var island in Islands)
        {
            island.LeaveArchipelago();
            island.Clear();
            island.Root.Destroy();
        }

        Islands.Clear();
        BuildingCounts.Clear();
    }
}
