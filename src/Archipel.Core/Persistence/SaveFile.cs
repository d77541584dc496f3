using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Platform;

namespace Archipel.Persistence;

/// <summary>
/// Names, version and envelope of the game record.
/// <code>
/// SaveData.dat   main file, in the data folder; SaveData.tmp is the next save being written,
///                SaveData_yy_MM_dd_HH_mm_ss.bak the daily backups (local time).
/// Content        UTF-8 JSON without byte-order mark, written compactly; one object:
/// {
///   "SaveFileVersion": 19,            int; any other value (or none, read as -1) is not loaded
///   "RatingPromptWasShown": false,    bool
///   "PopulationManager": {...},       each manager's record, in exactly this order
///   "IslandManager": {...},
///   "RouteManager": {...},
///   "ShipManager": {...},
///   "ResourceManager": {...},         the global resource manager
///   "GameTimeManager": {...},
///   "NotificationManager": {...},
///   "AscensionManager": {...},
///   "TutorialManager": {...},
///   "StatisticsManager": {...}
/// }
/// </code>
/// Records are read in another order (<see cref="ReadOrder"/>): the perks and the clock come
/// first because the islands depend on them. A manager key that is absent reads as {}.
/// </summary>
public static class SaveFile
{
    public const string FILE_NAME = "SaveData";
    public const string EXTENSION = ".dat";
    public const string TEMP_EXTENSION = ".tmp";
    public const string BACKUP_EXTENSION = ".bak";
    public const int VERSION = 19;

    public const string KEY_VERSION = "SaveFileVersion";
    public const string KEY_RATING_PROMPT = "RatingPromptWasShown";
    public const string KEY_POPULATION = "PopulationManager";
    public const string KEY_ISLANDS = "IslandManager";
    public const string KEY_ROUTES = "RouteManager";
    public const string KEY_SHIPS = "ShipManager";
    public const string KEY_RESOURCES = "ResourceManager";
    public const string KEY_TIME = "GameTimeManager";
    public const string KEY_NOTIFICATIONS = "NotificationManager";
    public const string KEY_ASCENSION = "AscensionManager";
    public const string KEY_TUTORIAL = "TutorialManager";
    public const string KEY_STATISTICS = "StatisticsManager";

    /// <summary>The manager records in the order they are written.</summary>
    public static readonly IReadOnlyList<string> WriteOrder =
    [
        KEY_POPULATION, KEY_ISLANDS, KEY_ROUTES, KEY_SHIPS, KEY_RESOURCES,
        KEY_TIME, KEY_NOTIFICATIONS, KEY_ASCENSION, KEY_TUTORIAL, KEY_STATISTICS,
    ];

    /// <summary>The manager records in the order a staged load reads them.</summary>
    public static readonly IReadOnlyList<string> ReadOrder =
    [
        KEY_ASCENSION, KEY_TIME, KEY_ISLANDS, KEY_ROUTES, KEY_SHIPS,
        KEY_RESOURCES, KEY_POPULATION, KEY_NOTIFICATIONS, KEY_TUTORIAL, KEY_STATISTICS,
    ];

    /// <summary>The main save file in the given data folder.</summary>
    public static string MainPath(string dataFolder) => Path.Combine(dataFolder, FILE_NAME + EXTENSION);

    /// <summary>The file a save is written to before it replaces the main file.</summary>
    public static string TempPath(string dataFolder) => Path.Combine(dataFolder, FILE_NAME + TEMP_EXTENSION);

    /// <summary>The backup file for a local time, e.g. SaveData_25_03_05_14_07_09.bak.</summary>
    public static string BackupPath(string dataFolder, DateTime localTime) =>
        Path.Combine(
            dataFolder,
            FILE_NAME + localTime.ToString("_yy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture) + BACKUP_EXTENSION);

    /// <summary>
    /// Saves the game record over the main file: it is built in memory, written to the temporary
    /// file, flushed and renamed over the main file, so the last good save is never missing or
    /// cut short. Any failure throws and leaves the main file as it was.
    /// </summary>
    public static void WriteAtomically(IJsonSerializableObject gameRecord, string dataFolder)
    {
        var bytes = JsonExtensions.SerializeToUtf8(gameRecord, indented: false);
        AtomicFile.WriteAllBytes(MainPath(dataFolder), bytes, TempPath(dataFolder));
    }

    /// <summary>The stored version; -1 when it is missing or not an integer.</summary>
    public static int Version(JsonObject json) =>
        json.TryGetPropertyValue(KEY_VERSION, out var node)
        && node is JsonValue value
        && value.GetValueKind() == JsonValueKind.Number
        && value.TryGetValue(out int version)
            ? version
            : -1;

    /// <summary>True for a non-empty object of the current version; anything else is no save.</summary>
    public static bool IsAcceptable(JsonObject? json) => json is { Count: > 0 } && Version(json) == VERSION;

    /// <summary>
    /// Writes the game record's properties in their fixed order. A manager without a record
    /// (not created in this scene) is written as {} so every key is always there.
    /// </summary>
    public static void WriteGameRecord(
        Utf8JsonWriter writer,
        bool ratingPromptWasShown,
        IReadOnlyDictionary<string, IJsonSerializableObject> managers)
    {
        writer.WriteNumber(KEY_VERSION, VERSION);
        writer.WriteBoolean(KEY_RATING_PROMPT, ratingPromptWasShown);
        foreach (var key in WriteOrder)
        {
            if (managers.TryGetValue(key, out var manager))
            {
                writer.WritePropertyNameAndObject(key, manager);
            }
            else
            {
                writer.WritePropertyName(key);
                writer.WriteStartObject();
                writer.WriteEndObject();
            }
        }
    }
}
