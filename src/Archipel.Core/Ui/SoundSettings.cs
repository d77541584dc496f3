/*
 * Turns the JSON sound list into a settings object with init-only properties. Load reads the file
 * and hands its text to Parse, which opens the document and lets Read go through the properties
 * with the help of ReadClips and ReadEvents. These add faults to one shared list instead of
 * throwing, so a single run collects them all. Parse then throws that list if it holds anything,
 * and a caller gets either complete settings or an exception. Broken JSON syntax ends the run at
 * once with a single error.
 */
using System.Text.Json;
using Archipel.Content;

namespace Archipel.Ui;

/// <summary>The authored sound list: the playlists, the pause between music tracks and each event's clip.</summary>
public sealed class SoundSettings
{
    /// <summary>The sound list, relative to the content folder.</summary>
    public const string FILE = "audio/sounds.json";

    /// <summary>
    /// System.Text.Json rejects comments and trailing commas by default; these options let an
    /// authored file contain both.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Whole seconds of silence between two music tracks.</summary>
    public int MusicPause { get; init; }

    /// <summary>
    /// Kept in file order, repeats included; the music playlist shuffles its own copy.
    /// </summary>
    public IReadOnlyList<string> MusicClips { get; init; } = [];

    /// <summary>
    /// File order matters here, because the atmosphere playlist plays its clips in sequence.
    /// </summary>
    public IReadOnlyList<string> AtmoClips { get; init; } = [];

    /// <summary>From a game event's name to the one-shot clip it plays.</summary>
    public IReadOnlyDictionary<string, string> Events { get; init; } = new Dictionary<string, string>();

    /// <summary>Reads and checks the sound list; every fault is reported at once, with the file and JSON path.</summary>
    public static SoundSettings Load(string contentFolder)
    {
        string text;
        try
        {
            // A missing file or folder raises a kind of IOException and so becomes a
            // ContentLoadException; other exceptions, such as the one for a null folder, pass
            // through.
            text = File.ReadAllText(Path.Combine(contentFolder, FILE));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException([new ContentError(FILE, "$", "the file could not be read: " + ex.Message)]);
        }

        return Parse(text);
    }

    /// <summary>
    /// Works on text alone, without touching the disk.
    /// </summary>
    public static SoundSettings Parse(string json)
    {
        var errors = new List<ContentError>();
        SoundSettings? settings = null;
        try
        {
            // Elements are readable only until the document is disposed. Read copies the strings
            // and the number out, so the settings outlive it.
            using var document = JsonDocument.Parse(json, DocumentOptions);
            settings = Read(document.RootElement, errors);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? " at line " + (line + 1) + ", column " + (ex.BytePositionInLine + 1) : "";
            errors.Add(new ContentError(FILE, "$", "not valid JSON" + where));
        }

        // The error count decides even when Read returned an object: one bad clip name still
        // leaves a usable list, yet the whole load fails.
        if (errors.Count > 0 || settings is null)
        {
            throw new ContentLoadException(errors);
        }

        return settings;
    }

    /// <summary>
    /// Returns null only after at least one error has been recorded.
    /// </summary>
    private static SoundSettings? Read(JsonElement root, List<ContentError> errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(FILE, "$", "expected an object"));
            return null;
        }

        // Null means absent or of the wrong kind; an empty array or object gives an empty
        // collection and is valid.
        int? pause = null;
        List<string>? music = null;
        List<string>? atmo = null;
        Dictionary<string, string>? events = null;
        foreach (var property in root.EnumerateObject())
        {
            var path = "$." + property.Name;
            switch (property.Name)
            {
                // The JSON names are the C# property names, matched by exact case, so renaming a
                // property changes the file format.
                case nameof(MusicPause):
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. 0 passes; -1 and 2.5 are reported.
                    if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var seconds) && seconds >= 0)
                    {
                        pause = seconds;
                    }
                    else
                    {
                        errors.Add(new ContentError(FILE, path, "expected a whole number of seconds, 0 or more"));
                    }

                    break;
                case nameof(MusicClips):
                    music = ReadClips(property.Value, path, errors);
                    break;
                case nameof(AtmoClips):
                    atmo = ReadClips(property.Value, path, errors);
                    break;
                case nameof(Events):
                    events = ReadEvents(property.Value, path, errors);
                    break;
                default:
                    errors.Add(new ContentError(FILE, path, "unknown property; the sound list has MusicPause, MusicClips, AtmoClips and Events"));
                    break;
            }
        }

        // Presence is checked on the document, not on the parsed value, so a property of the wrong
        // type is not also reported as missing.
        Require(pause is not null || root.TryGetProperty(nameof(MusicPause), out _), nameof(MusicPause), errors);
        Require(root.TryGetProperty(nameof(MusicClips), out _), nameof(MusicClips), errors);
        Require(root.TryGetProperty(nameof(AtmoClips), out _), nameof(AtmoClips), errors);
        Require(root.TryGetProperty(nameof(Events), out _), nameof(Events), errors);
        if (pause is null || music is null || atmo is null || events is null)
        {
            return null;
        }

        return new SoundSettings { MusicPause = pause.Value, MusicClips = music, AtmoClips = atmo, Events = events };
    }

    private static void Require(bool present, string name, List<ContentError> errors)
    {
        if (!present)
        {
            errors.Add(new ContentError(FILE, "$", "the property " + name + " is missing"));
        }
    }

    /// <summary>
    /// A bad item is reported and left out while reading goes on, so one pass finds each bad entry.
    /// </summary>
    private static List<string>? ReadClips(JsonElement value, string path, List<ContentError> errors)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new ContentError(FILE, path, "expected an array of clip names"));
            return null;
        }

        var clips = new List<string>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (ClipName(item) is { } clip)
            {
                clips.Add(clip);
            }
            else
            {
                errors.Add(new ContentError(FILE, path + "[" + index + "]", "expected a clip name"));
            }

            // Advances past bad items too, so the reported position matches the file: in ["a", 5,
            // "b", ""] the errors point at [1] and [3].
            index++;
        }

        return clips;
    }

    private static Dictionary<string, string>? ReadEvents(JsonElement value, string path, List<ContentError> errors)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(FILE, path, "expected an object from event name to clip name"));
            return null;
        }

        // Names differ by case: "Build" and "build" are two events, and SoundManager.ClipFor must
        // be given the exact spelling.
        var events = new Dictionary<string, string>(StringComparer.Ordinal);
        // JsonDocument keeps repeated names and enumerates each of them, which lets TryAdd below
        // detect a second listing.
        foreach (var property in value.EnumerateObject())
        {
            var eventPath = path + "." + property.Name;
            if (ClipName(property.Value) is not { } clip)
            {
                errors.Add(new ContentError(FILE, eventPath, "expected a clip name"));
            }
            else if (!events.TryAdd(property.Name, clip))
            {
                errors.Add(new ContentError(FILE, eventPath, "the event is listed twice"));
            }
        }

        return events;
    }

    /// <summary>
    /// Null for anything but a string and for empty or blank text; an accepted name is returned
    /// untrimmed.
    /// </summary>
    private static string? ClipName(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } name && !string.IsNullOrWhiteSpace(name) ? name : null;
}
