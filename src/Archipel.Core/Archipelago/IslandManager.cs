using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Archipelago;

/// <summary>
/// The player's archipelago: the islands in display order and the active island, the one shown
/// and played; the starting island of a new game and the island list's record. Selling, island
/// slots and publishing come with the island screens.
/// </summary>
public sealed class IslandManager : Singleton<IslandManager>, IJsonSerializableObject
{
    private readonly MapGenerator generator;
    private LocalizedNameGenerator? islandNames;

    /// <summary>An empty island list over the scene's generator, which makes every island it adds.</summary>
    public IslandManager()
        : this(MapGenerator.Require)
    {
    }

    /// <summary>An empty island list whose islands <paramref name="generator"/> makes.</summary>
    public IslandManager(MapGenerator generator) => this.generator = generator;

    /// <summary>The player's islands in display order.</summary>
    public List<Island> Islands { get; } = [];

    /// <summary>The island being shown; none while a game is being loaded.</summary>
    public Island? ActiveIsland { get; set; }

    /// <summary>Carried in the record; no rule reads it.</summary>
    public int BoughtIslandSlots { get; set; }

    public int CurrentIslandCount => Islands.Count;

    public bool HasMultipleIslands => Islands.Count > 1;

    /// <summary>The first island whose UID is <paramref name="uid"/>, or none.</summary>
    public Island? GetIslandByUID(string? uid) => Islands.FirstOrDefault(island => island.UID == uid);

    /// <summary>The starting island's name in the current language.</summary>
    public static string StartingIslandName() => Trans.Translate("Strings", "Islands/StartingIslandName");

    /// <summary>A new island's name from the word lists of the current language.</summary>
    public static string GenerateIslandName() =>
        Require.IslandNames.GenerateName();

    /// <summary>The island name lists (content/names/islands), read once.</summary>
    public LocalizedNameGenerator IslandNames =>
        islandNames ??= LocalizedNameGenerator.Load(Path.Combine(Scene.Platform.ContentFolder, "names", "islands"));

    /// <summary>An empty island; the statistic counts the island about to join the list.</summary>
    public Island CreateNewIsland()
    {
        Achievements.TrackStat(EnumStat.island_count, CurrentIslandCount + 1);
        return new Island();
    }

    /// <summary>Creates, generates, names and appends an island; settings none make the starting island.</summary>
    public Island GenerateIsland(MapGeneratorSettings? settings, bool setActive = true)
    {
        var island = CreateNewIsland();
        generator.GenerateMap(island, settings);
        island.Name = GenerateIslandName();
        Islands.Add(island);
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

    /// <summary>Shows <paramref name="island"/> and hides the one shown before.</summary>
    public void SetIslandActive(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        ActiveIsland?.Root.SetActive(false);
        ActiveIsland = island;
        island.Root.SetActive(true);
    }

    // Record layout:
    //   "islands": [island, ...]     required, in list order
    //   "ActiveIslandIndex": int     lenient (0); outside the list fails the load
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
            Islands.Add(island);
            stage++;
        }

        var index = json.AsValue("ActiveIslandIndex", 0);
        if (index < 0 || index >= Islands.Count)
        {
            throw new SaveFileException(
                "ActiveIslandIndex " + index.ToString(CultureInfo.InvariantCulture) + " is outside the list of " + Islands.Count.ToString(CultureInfo.InvariantCulture) + " islands",
                location: json.GetPath() + ".ActiveIslandIndex");
        }

        BoughtIslandSlots = json.AsValue("BoughtIslandSlots", 0);
        SetIslandActive(Islands[index]);
    }

    protected override void OnDestroy() => RemoveAllIslands();

    private void RemoveAllIslands()
    {
        ActiveIsland = null;
        foreach (var island in Islands)
        {
            island.Clear();
            island.Root.Destroy();
        }

        Islands.Clear();
    }
}
