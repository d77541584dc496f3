using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Archipel.Platform;

/// <summary>
/// Preferences kept in "preferences.json" in the data folder, rewritten atomically at every
/// change. The file is one object of keys to ints or strings:
/// <code>{ "Sound.UI.Enabled": 1, "lang": "German" }</code>
/// A damaged file is moved aside as "preferences.damaged.json" (or -2, -3, ...) with a warning,
/// and the defaults are used: settings are never worth failing a start-up over.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    public const string FILE_NAME = "preferences.json";

    /// <summary>
    /// Holds only boxed ints and strings: Save casts whatever is not an int to string, so another
    /// type stored here would make it throw.
    /// </summary>
    private readonly Dictionary<string, object> values = [];
    private readonly ILog? log;

    // A folder that refuses writes refuses every one; the player hears of it once, and again only
    // after a write went through in between.
    private bool writeFailureReported;

    /// <summary>Loads the preferences of <paramref name="dataFolder"/>; warnings go to <paramref name="log"/> when given.</summary>
    public JsonFilePreferences(string dataFolder, ILog? log = null)
    {
        this.log = log;
        FilePath = Path.Combine(dataFolder, FILE_NAME);
        // Must come last, since Load uses FilePath and may warn through log.
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A key holding a string counts as absent here: with "lang" set to "German", GetInt("lang", 5)
    /// returns 5 although HasKey("lang") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    private void Set(string key, object value)
    {
        // Equals on the boxed values compares type as well as content, so setting 1 over 1 skips
        // the disk write, while setting "1" over 1 replaces the value and saves.
        if (values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        values[key] = value;
        Save();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                // No file is the normal state before the first save, so it gives no warning.
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn("Cannot read the preferences " + FilePath + ", using defaults: " + ex.Message);
            return;
        }

        JsonObject? json;
        try
        {
            var text = bytes.AsSpan();
            if (text.StartsWith("\uFEFF"u8))
            {
                // Hand-edited files often start with a byte-order mark; it is not damage.
                text = text[3..];
            }

            // A repeated key raises JsonException and so counts as damage, instead of one of the
            // values winning unnoticed. Valid JSON with another root, such as [1, 2], becomes null
            // through the cast and is set aside below.
            json = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject;
        }
        catch (JsonException ex)
        {
            SetAside("it is not valid JSON (" + ex.Message + ")");
            return;
        }

        if (json is null)
        {
            SetAside("it does not hold an object of settings");
            return;
        }

        foreach (var (key, node) in json)
        {
            // TryGetValue fails for numbers that do not fit an int, such as 1.5 or 3000000000;
            // they fall through to the warning and stay out of the dictionary.
            if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out int i))
            {
                values[key] = i;
            }
            else if (node is JsonValue text && text.GetValueKind() == JsonValueKind.String)
            {
                values[key] = text.GetValue<string>();
            }
            else
            {
                Warn("Preference " + key + " is neither an integer nor a text, ignoring it.");
            }
        }
    }

    private void SetAside(string reason)
    {
        var folder = Path.GetDirectoryName(FilePath) ?? ".";
        var target = Path.Combine(folder, "preferences.damaged.json");
        // Looks for a free name, so earlier damaged copies are kept: with the plain name and -2
        // taken, the file becomes -3.
        for (var n = 2; File.Exists(target); n++)
        {
            target = Path.Combine(folder, "preferences.damaged-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
        }

        try
        {
            File.Move(FilePath, target);
            Warn("The preferences file is damaged, " + reason + "; kept it as " + target + " and using defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn("The preferences file is damaged, " + reason + "; using defaults. It could not be moved aside: " + ex.Message);
        }
    }

    private void Save()
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in values)
                {
                    if (value is int i)
                    {
                        writer.WriteNumber(key, i);
                    }
                    else
                    {
                        writer.WriteString(key, (string)value);
                    }
                }

                writer.WriteEndObject();
            }

            AtomicFile.WriteAllBytes(FilePath, buffer.ToArray());
            writeFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value stays in effect for this run; only its persistence failed.
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                Write(LogLevel.Error, "Cannot write the preferences " + FilePath + ": " + ex.Message + " (settings changed now last until the game closes)");
            }
        }
    }

    private void Warn(string message) => Write(LogLevel.Warning, message);

    private void Write(LogLevel level, string message)
    {
        // Without a log of its own, the message goes to the static Log, which uses the current
        // scene's log or, before a scene exists, standard error.
        if (log is null)
        {
            Log.Write(level, message);
        }
        else
        {
            log.Write(level, message);
        }
    }
}
