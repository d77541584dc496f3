using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Persistence;

/// <summary>
/// The conventions every persistent class writes and reads its record with.
/// <para>
/// Writers first write the property name. Enumerations are written as their integer values,
/// fractions as {"Numerator", "Denominator"} (64-bit), coordinates and points as {"x", "y"},
/// maps as arrays of {"key", "value"} in the map's order. Floats that are not finite are written
/// as 0 with a warning, because the JSON writer would otherwise throw in the middle of a save.
/// </para>
/// <para>
/// Readers come in two kinds. Strict ones fail with a <see cref="SaveFileException"/> naming the
/// JSON path when the key is missing or holds the wrong type. Lenient ones log
/// "Missing value for " + key + ", returning default." once and return the default for a missing
/// key (or an explicit null); a present value of the wrong type still fails, so a damaged record
/// never loads half-read in silence.
/// </para>
/// </summary>
public static class JsonExtensions
{
    // Big enough that a flush is one large write, small beside a large save.
    private const int FLUSH_BYTES = 256 * 1024;

    // Parts of a list serialised at the same time: each holds its whole record, so every part
    // under way is an island's worth of memory on top of the game (a megabyte on a large one),
    // while a few already keep a save's reading of the game short.
    private const int PARTS_AT_ONCE = 4;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowDuplicateProperties = false,
        MaxDepth = 256,
    };

    // ---- Writers -------------------------------------------------------------------------------

    /// <summary>Writes a float; NaN and infinities become 0 with a warning instead of aborting the save.</summary>
    public static void WriteFloat(this Utf8JsonWriter writer, string key, float value)
    {
        writer.WritePropertyName(key);
        writer.WriteFloatValue(value, key);
    }

    /// <summary>Writes a double; NaN and infinities become 0 with a warning instead of aborting the save.</summary>
    public static void WriteDouble(this Utf8JsonWriter writer, string key, double value)
    {
        writer.WritePropertyName(key);
        if (!double.IsFinite(value))
        {
            Log.Warning("Value of " + key + " is not a finite number, writing 0.");
            value = 0;
        }

        writer.WriteNumberValue(value);
    }

    /// <summary>Writes an enumeration as its integer value.</summary>
    public static void WriteEnum<T>(this Utf8JsonWriter writer, string key, T value)
        where T : struct, Enum => writer.WriteNumber(key, EnumToInt(value));

    public static void WriteRational(this Utf8JsonWriter writer, string key, Rational value)
    {
        writer.WritePropertyName(key);
        writer.WriteStartObject();
        writer.WriteNumber("Numerator", value.Numerator);
        writer.WriteNumber("Denominator", value.Denominator);
        writer.WriteEndObject();
    }

    public static void WriteVector2Int(this Utf8JsonWriter writer, string key, GridCoordinate value)
    {
        writer.WritePropertyName(key);
        writer.WriteStartObject();
        writer.WriteNumber("x", value.x);
        writer.WriteNumber("y", value.y);
        writer.WriteEndObject();
    }

    public static void WriteVector2(this Utf8JsonWriter writer, string key, WorldPoint value)
    {
        writer.WritePropertyName(key);
        writer.WriteStartObject();
        writer.WriteFloat("x", value.x);
        writer.WriteFloat("y", value.y);
        writer.WriteEndObject();
    }

    /// <summary>Writes a nested record as an object filled by its own writer.</summary>
    public static void WritePropertyNameAndObject(this Utf8JsonWriter writer, string key, IJsonSerializableObject value)
    {
        writer.WritePropertyName(key);
        writer.WriteStartObject();
        value.WriteAsJson(writer);
        writer.WriteEndObject();
    }

    /// <summary>Writes an array with one object per element, in the collection's order.</summary>
    public static void WriteObjectList<T>(this Utf8JsonWriter writer, string key, IEnumerable<T> list)
        where T : IJsonSerializableObject
    {
        writer.WritePropertyName(key);
        writer.WriteStartArray();
        foreach (var item in list)
        {
            writer.WriteStartObject();
            item.WriteAsJson(writer);
            writer.WriteEndObject();
            FlushWhenLarge(writer);
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// Writes the same array as <see cref="WriteObjectList{T}"/>, with the elements serialised on
    /// worker threads into buffers of their own, a few at a time, and copied in order as each is
    /// done, so the bytes are the same: for a short list of large records that share nothing they
    /// write (the islands). Indented text, and a list of fewer than two, are written in line.
    /// </summary>
    public static void WriteObjectListInParallel<T>(this Utf8JsonWriter writer, string key, IReadOnlyList<T> list)
        where T : IJsonSerializableObject
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(list);
        if (writer.Options.Indented || list.Count < 2)
        {
            writer.WriteObjectList(key, list);
            return;
        }

        var options = writer.Options;
        var pending = new Queue<Task<PooledBufferWriter>>();
        var next = 0;
        try
        {
            writer.WritePropertyName(key);
            writer.WriteStartArray();
            while (next < list.Count || pending.Count > 0)
            {
                while (next < list.Count && pending.Count < PARTS_AT_ONCE)
                {
                    var item = list[next++];
                    pending.Enqueue(Task.Run(() => SerialisePart(item, options)));
                }

                // The first that failed, in the list's order, as a save written in line would have said it.
                var part = pending.Dequeue().GetAwaiter().GetResult();
                try
                {
                    // On (to the file, when the writer writes to one) and back to the pool before the next.
                    writer.WriteRawValue(part.WrittenSpan, skipInputValidation: true);
                    writer.Flush();
                }
                finally
                {
                    part.Dispose();
                }
            }

            writer.WriteEndArray();
        }
        finally
        {
            // The parts still under way after a failure go back to the pool too.
            foreach (var task in pending)
            {
                if (((IAsyncResult)task).AsyncWaitHandle.WaitOne() && task.IsCompletedSuccessfully)
                {
                    task.Result.Dispose();
                }
            }
        }
    }

    private static PooledBufferWriter SerialisePart(IJsonSerializableObject item, JsonWriterOptions options)
    {
        var part = new PooledBufferWriter();
        try
        {
            using (var element = new Utf8JsonWriter(part, options))
            {
                element.WriteStartObject();
                item.WriteAsJson(element);
                element.WriteEndObject();
            }

            return part;
        }
        catch
        {
            part.Dispose();
            throw;
        }
    }

    // A writer on a stream holds what it wrote until it is flushed: a long list goes on in pieces
    // of this size rather than as a whole.
    private static void FlushWhenLarge(Utf8JsonWriter writer)
    {
        if (writer.BytesPending >= FLUSH_BYTES)
        {
            writer.Flush();
        }
    }

    public static void WriteArray(this Utf8JsonWriter writer, string key, IEnumerable<int> values)
    {
        writer.WritePropertyName(key);
        writer.WriteStartArray();
        foreach (var value in values)
        {
            writer.WriteNumberValue(value);
        }

        writer.WriteEndArray();
    }

    public static void WriteArray(this Utf8JsonWriter writer, string key, IEnumerable<float> values)
    {
        writer.WritePropertyName(key);
        writer.WriteStartArray();
        foreach (var value in values)
        {
            writer.WriteFloatValue(value, key);
        }

        writer.WriteEndArray();
    }

    /// <summary>Writes a list of any element type as numbers, through a converter to int.</summary>
    public static void WriteArray<T>(this Utf8JsonWriter writer, string key, IEnumerable<T> values, Func<T, int> converter)
    {
        writer.WritePropertyName(key);
        writer.WriteStartArray();
        foreach (var value in values)
        {
            writer.WriteNumberValue(converter(value));
        }

        writer.WriteEndArray();
    }

    /// <summary>Writes a map of scalars (a count dictionary too) as [{"key": int, "value": int}, ...].</summary>
    public static void WriteDictionary<TKey, TValue>(
        this Utf8JsonWriter writer,
        string key,
        IEnumerable<KeyValuePair<TKey, TValue>> map,
        Func<TKey, TValue, (int Key, int Value)> converter)
    {
        writer.WritePropertyName(key);
        writer.WriteStartArray();
        foreach (var (k, v) in map)
        {
            var (storedKey, storedValue) = converter(k, v);
            writer.WriteStartObject();
            writer.WriteNumber("key", storedKey);
            writer.WriteNumber("value", storedValue);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>Writes a map of records as [{"key": int, "value": {record}}, ...].</summary>
    public static void WriteObjectDictionary<TKey, TValue>(
        this Utf8JsonWriter writer,
        string key,
        IEnumerable<KeyValuePair<TKey, TValue>> map,
        Func<TKey, int> keyConverter)
        where TValue : IJsonSerializableObject
    {
        writer.WritePropertyName(key);
        writer.WriteStartArray();
        foreach (var (k, v) in map)
        {
            writer.WriteStartObject();
            writer.WriteNumber("key", keyConverter(k));
            writer.WritePropertyNameAndObject("value", v);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    private static void WriteFloatValue(this Utf8JsonWriter writer, float value, string key)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning("Value of " + key + " is not a finite number, writing 0.");
            value = 0f;
        }

        writer.WriteNumberValue(value);
    }

    // ---- Scalar readers ------------------------------------------------------------------------

    /// <summary>Strict read: the value under key, failing when it is missing or of another type.</summary>
    public static T AsValue<T>(this JsonObject json, string key)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            throw Missing(json, key, TypeName<T>());
        }

        return Convert<T>(node, key);
    }

    /// <summary>Lenient read: the value under key, or the default with a warning when it is missing.</summary>
    public static T AsValue<T>(this JsonObject json, string key, T defaultValue)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            WarnMissing(key);
            return defaultValue;
        }

        return Convert<T>(node, key);
    }

    /// <summary>Lenient read of an enumeration stored as its integer value.</summary>
    public static T AsValueCast<T>(this JsonObject json, string key, T defaultValue)
        where T : struct, Enum
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            WarnMissing(key);
            return defaultValue;
        }

        return Convert<T>(node, key);
    }

    /// <summary>Strict read of an enumeration stored as its integer value.</summary>
    public static T AsValueCast<T>(this JsonObject json, string key)
        where T : struct, Enum => json.AsValue<T>(key);

    /// <summary>True when key is present with a value other than null.</summary>
    public static bool HasValue(this JsonObject json, string key) =>
        json.TryGetPropertyValue(key, out var node) && node is not null;

    // ---- Structured readers --------------------------------------------------------------------

    /// <summary>The token as an object; a missing token reads as a new empty object.</summary>
    /// <remarks>
    /// Not an extension: <see cref="JsonNode.AsObject"/> would hide it and throw on a missing token.
    /// Call it as <c>JsonExtensions.AsObject(json["Key"])</c>.
    /// </remarks>
    public static JsonObject AsObject(JsonNode? token) => token switch
    {
        null => [],
        JsonObject o => o,
        JsonNode other => throw WrongType(other, "an object"),
    };

    /// <summary>Lenient fraction: a missing part warns and takes 0 (numerator) or 1 (denominator).</summary>
    public static Rational AsRational(this JsonNode? token)
    {
        var json = AsObject(token);
        var denominator = json.AsValue("Denominator", 1L);
        return denominator != 0
            ? new Rational(json.AsValue("Numerator", 0L), denominator)
            : throw new SaveFileException("a fraction with the denominator 0", location: json.GetPath());
    }

    /// <summary>Strict coordinate: fails unless the token is an object with int "x" and "y".</summary>
    public static GridCoordinate AsVector2Int(this JsonNode? token)
    {
        var json = RequireObject(token, "a coordinate");
        return new GridCoordinate(json.AsValue<int>("x"), json.AsValue<int>("y"));
    }

    /// <summary>Strict point: fails unless the token is an object with float "x" and "y".</summary>
    public static WorldPoint AsVector2(this JsonNode? token)
    {
        var json = RequireObject(token, "a point");
        return new WorldPoint(json.AsValue<float>("x"), json.AsValue<float>("y"));
    }

    /// <summary>Lenient coordinate: a missing key gives the default, a missing "x" or "y" gives 0; each warns.</summary>
    public static void AsVector2Int(this JsonObject json, string key, out GridCoordinate value, GridCoordinate defaultValue = default)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            WarnMissing(key);
            value = defaultValue;
            return;
        }

        var inner = RequireObject(node, "a coordinate");
        value = new GridCoordinate(inner.AsValue("x", 0), inner.AsValue("y", 0));
    }

    /// <summary>Lenient point: a missing key gives the default, a missing "x" or "y" gives 0; each warns.</summary>
    public static void AsVector2(this JsonObject json, string key, out WorldPoint value, WorldPoint defaultValue = default)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            WarnMissing(key);
            value = defaultValue;
            return;
        }

        var inner = RequireObject(node, "a point");
        value = new WorldPoint(inner.AsValue("x", 0f), inner.AsValue("y", 0f));
    }

    /// <summary>A new array from a JSON array of values; fails when it is missing or not an array.</summary>
    public static T[] DeserializeArray<T>(this JsonObject json, string key)
    {
        var array = RequireArray(json, key);
        var result = new T[array.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = ConvertElement<T>(array, i, key);
        }

        return result;
    }

    /// <summary>Fills an existing array from the start, up to the shorter of the two lengths.</summary>
    public static void PopulateArray<T>(this JsonObject json, string key, T[] target)
    {
        var array = RequireArray(json, key);
        var count = Math.Min(array.Count, target.Length);
        for (var i = 0; i < count; i++)
        {
            target[i] = ConvertElement<T>(array, i, key);
        }
    }

    /// <summary>A new list with one new record per stored object, each loaded from its element.</summary>
    public static void DeserializeObjectList<T>(this JsonObject json, string key, out List<T> list)
        where T : IJsonSerializableObject, new() =>
        json.DeserializeObjectList(key, out list, _ => new T());

    /// <summary>A new list whose records come from <paramref name="create"/> (given the element) and then load it.</summary>
    public static void DeserializeObjectList<T>(this JsonObject json, string key, out List<T> list, Func<JsonObject, T> create)
        where T : IJsonSerializableObject
    {
        var array = RequireArray(json, key);
        list = new List<T>(array.Count);
        foreach (var element in array)
        {
            var record = RequireObject(element, "an object", array, key);
            var item = create(record);
            item.LoadFromJson(record);
            list.Add(item);
        }
    }

    /// <summary>
    /// The records of a manager's list under <paramref name="key"/>, read eagerly so a bad one fails
    /// before any is used: none when the key is missing (with a warning, unless the whole record is
    /// empty, as a manager's record from a build before it had one is); a value that is not a list,
    /// or an element that is not an object (<paramref name="element"/> names it), fails the load.
    /// </summary>
    public static List<JsonObject> ManagerRecords(this JsonObject json, string key, string element)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!json.TryGetPropertyValue(key, out var node))
        {
            if (json.Count > 0)
            {
                Log.Warning("Missing value for " + key + ", returning default.");
            }

            return [];
        }

        if (node is not JsonArray records)
        {
            throw new SaveFileException(key + " must be an array", location: node?.GetPath() ?? json.GetPath());
        }

        return records
            .Select(record => record as JsonObject ?? throw new SaveFileException(element + " must be an object", location: record?.GetPath() ?? records.GetPath()))
            .ToList();
    }

    /// <summary>Element i loads into the existing list's element i, up to the shorter length.</summary>
    public static void PopulateObjectList<T>(this JsonObject json, string key, IReadOnlyList<T> list)
        where T : IJsonSerializableObject
    {
        var array = RequireArray(json, key);
        var count = Math.Min(array.Count, list.Count);
        for (var i = 0; i < count; i++)
        {
            list[i].LoadFromJson(RequireObject(array[i], "an object", array, key));
        }
    }

    /// <summary>A new map from [{"key", "value"}, ...] of ints; a key stored twice is an error.</summary>
    public static void DeserializeDictionary<TKey, TValue>(
        this JsonObject json,
        string key,
        out Dictionary<TKey, TValue> map,
        Func<int, int, (TKey Key, TValue Value)> converter)
        where TKey : notnull
    {
        map = [];
        foreach (var (entry, storedKey) in Entries(json, key))
        {
            var (k, v) = converter(storedKey, entry.AsValue<int>("value"));
            if (!map.TryAdd(k, v))
            {
                throw DuplicateKey(entry, storedKey);
            }
        }
    }

    /// <summary>
    /// A new count map from [{"key", "value"}, ...]. Any map of int counts with a parameterless
    /// constructor will do, so a count dictionary whose missing keys read 0 fits.
    /// </summary>
    public static void DeserializeCountDictionary<TKey, TMap>(
        this JsonObject json,
        string key,
        out TMap map,
        Func<int, TKey> keyConverter)
        where TKey : notnull
        where TMap : IDictionary<TKey, int>, new()
    {
        map = new TMap();
        var seen = new HashSet<TKey>();
        foreach (var (entry, storedKey) in Entries(json, key))
        {
            var k = keyConverter(storedKey);
            if (!seen.Add(k))
            {
                throw DuplicateKey(entry, storedKey);
            }

            map[k] = entry.AsValue<int>("value");
        }
    }

    /// <summary>
    /// Each stored {"key", "value"} loads into the existing record under that key. An entry whose
    /// key the map lacks is skipped when <paramref name="ignoreMissingKeys"/>, otherwise it fails.
    /// </summary>
    public static void PopulateObjectDictionary<TKey, TValue>(
        this JsonObject json,
        string key,
        IReadOnlyDictionary<TKey, TValue> map,
        Func<int, TKey> keyConverter,
        bool ignoreMissingKeys = false)
        where TKey : notnull
        where TValue : IJsonSerializableObject
    {
        foreach (var (entry, storedKey) in Entries(json, key))
        {
            if (!map.TryGetValue(keyConverter(storedKey), out var record))
            {
                if (ignoreMissingKeys)
                {
                    continue;
                }

                throw new SaveFileException("no entry with key " + storedKey.ToString(CultureInfo.InvariantCulture) + " to load into", location: entry.GetPath());
            }

            record.LoadFromJson(RequireObject(entry["value"], "an object", entry, "value"));
        }
    }

    /// <summary>Appends the values of a JSON array to an existing collection.</summary>
    public static void Populate<T>(this JsonNode? token, ICollection<T> target)
    {
        if (token is not JsonArray array)
        {
            throw token is null ? new SaveFileException("missing array") : WrongType(token, "an array");
        }

        for (var i = 0; i < array.Count; i++)
        {
            target.Add(ConvertElement<T>(array, i, "element"));
        }
    }

    // ---- Files ---------------------------------------------------------------------------------

    /// <summary>The record as UTF-8 JSON text without a byte-order mark: "{", its properties, "}".</summary>
    public static byte[] SerializeToUtf8(IJsonSerializableObject value, bool indented = true)
    {
        var buffer = new ArrayBufferWriter<byte>();
        SerializeInto(value, buffer, indented);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Appends the record, as <see cref="SerializeToUtf8"/> writes it, to <paramref name="buffer"/>;
    /// a buffer kept between saves spares the growing and copying of a new one each time.
    /// </summary>
    public static void SerializeInto(IJsonSerializableObject value, IBufferWriter<byte> buffer, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented });
        writer.WriteStartObject();
        value.WriteAsJson(writer);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Writes the record, as <see cref="SerializeToUtf8"/> writes it, into <paramref name="stream"/>
    /// as it goes: only the record's largest list element is ever held in memory at once.
    /// </summary>
    public static void SerializeInto(IJsonSerializableObject value, Stream stream, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var buffer = new PooledBufferWriter(stream);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            writer.WriteStartObject();
            value.WriteAsJson(writer);
            writer.WriteEndObject();
        }

        buffer.Drain();
    }

    /// <summary>
    /// Writes the record to the file, creating or truncating it. The whole text is built in memory
    /// first, so a record that throws while writing leaves any existing file untouched; the bytes
    /// are flushed to the disk before this returns.
    /// </summary>
    public static void WriteToTextFile(IJsonSerializableObject value, string filename, bool indented = true)
    {
        var bytes = SerializeToUtf8(value, indented);
        using var stream = new FileStream(filename, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Parses the file into an object; an empty file gives an empty object. A missing file, text
    /// that is not JSON or is cut short, or a top level that is not an object raises a
    /// <see cref="SaveFileException"/> naming the file and the line and byte where it broke.
    /// </summary>
    public static JsonObject LoadFromTextFile(string filename) => Parse(ReadFile(filename), filename);

    /// <summary>
    /// The same as <see cref="LoadFromTextFile"/> on a worker thread; the caller polls the task.
    /// The worker also builds every node of the tree (see <see cref="BuildNodes"/>).
    /// </summary>
    public static Task<JsonObject> LoadFromTextFileAsync(string filename) => Task.Run(() =>
    {
        var root = LoadFromTextFile(filename);
        BuildNodes(root);
        return root;
    });

    /// <summary>The bytes of the file; a missing or unreadable file raises a <see cref="SaveFileException"/> naming it.</summary>
    public static byte[] ReadFile(string filename)
    {
        try
        {
            return File.ReadAllBytes(filename);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SaveFileException("file not found", filename, innerException: ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException("cannot read the file: " + ex.Message, filename, innerException: ex);
        }
    }

    /// <summary>
    /// Builds every node under <paramref name="node"/> now, values staying as parsed: a parsed
    /// tree otherwise builds an object's properties or an array's elements when they are first
    /// visited. The elements of the arrays in <paramref name="except"/> are left to be built later
    /// (the arrays themselves are built). Two threads must never build the same part of a tree at once.
    /// </summary>
    public static void BuildNodes(JsonNode? node, params ReadOnlySpan<JsonArray> except)
    {
        var pending = new Stack<JsonNode>();
        if (node is not null)
        {
            pending.Push(node);
        }

        while (pending.TryPop(out var current))
        {
            switch (current)
            {
                case JsonObject json:
                    foreach (var (_, value) in json)
                    {
                        if (value is JsonObject or JsonArray)
                        {
                            pending.Push(value);
                        }
                    }

                    break;
                case JsonArray array:
                    foreach (var element in array)
                    {
                        if (element is JsonObject or JsonArray && !IsAmong(array, except))
                        {
                            pending.Push(element);
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>Parses UTF-8 JSON text (a byte-order mark is skipped) into an object; see <see cref="LoadFromTextFile"/>.</summary>
    public static JsonObject Parse(ReadOnlySpan<byte> utf8, string filename)
    {
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        if (IsBlank(utf8))
        {
            return [];
        }

        JsonElement element;
        try
        {
            element = JsonElement.Parse(utf8, DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw NotJson(ex, filename);
        }

        return RootObject(element, filename);
    }

    /// <summary>
    /// The same parse over text that stays as it is while the tree lives, which the tree then reads
    /// in place instead of copying it; also gives the parsed root the object's nodes are built
    /// from (undefined for blank text), so a loader can read bulk records without building nodes.
    /// </summary>
    internal static JsonObject Parse(ReadOnlyMemory<byte> utf8, string filename, out JsonElement element)
    {
        element = default;
        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        if (IsBlank(utf8.Span))
        {
            return [];
        }

        try
        {
            // Never disposed: the tree reads from it for as long as anything holds the tree, and
            // its buffers go with the last reference.
            element = JsonDocument.Parse(utf8, DocumentOptions).RootElement;
        }
        catch (JsonException ex)
        {
            throw NotJson(ex, filename);
        }

        return RootObject(element, filename);
    }

    // ---- Helpers -------------------------------------------------------------------------------

    private static void WarnMissing(string key) => Log.Warning("Missing value for " + key + ", returning default.");

    private static IEnumerable<(JsonObject Entry, int Key)> Entries(JsonObject json, string key)
    {
        var array = RequireArray(json, key);
        foreach (var element in array)
        {
            var entry = RequireObject(element, "a {\"key\", \"value\"} entry", array, key);
            yield return (entry, entry.AsValue<int>("key"));
        }
    }

    private static JsonArray RequireArray(JsonObject json, string key)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            throw Missing(json, key, "an array");
        }

        return node as JsonArray ?? throw WrongType(node, "an array");
    }

    private static JsonObject RequireObject(JsonNode? node, string expected, JsonNode? parent = null, string? key = null)
    {
        if (node is JsonObject json)
        {
            return json;
        }

        if (node is null)
        {
            var where = parent is null ? null : parent.GetPath() + (key is null ? "" : " (" + key + ")");
            throw new SaveFileException("missing " + expected, location: where);
        }

        throw WrongType(node, expected);
    }

    private static T ConvertElement<T>(JsonArray array, int index, string key)
    {
        var node = array[index];
        if (node is null)
        {
            throw new SaveFileException(
                "null element in " + key + ", expected " + TypeName<T>(),
                location: array.GetPath() + "[" + index.ToString(CultureInfo.InvariantCulture) + "]");
        }

        return Convert<T>(node, key);
    }

    private static T Convert<T>(JsonNode node, string key)
    {
        if (node is JsonValue value && TryConvert(value, out T result))
        {
            return result;
        }

        throw WrongType(node, TypeName<T>(), key);
    }

    private static bool TryConvert<T>(JsonValue value, out T result)
    {
        result = default!;
        var kind = value.GetValueKind();
        if (typeof(T) == typeof(string))
        {
            if (kind != JsonValueKind.String)
            {
                return false;
            }

            result = (T)(object)value.GetValue<string>();
            return true;
        }

        if (typeof(T) == typeof(bool))
        {
            if (kind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }

            result = (T)(object)(kind == JsonValueKind.True);
            return true;
        }

        if (kind != JsonValueKind.Number)
        {
            return false;
        }

        if (typeof(T).IsEnum)
        {
            if (!TryNumber(value, out int i))
            {
                return false;
            }

            result = IntToEnum<T>(i);
            return true;
        }

        if (typeof(T) == typeof(int))
        {
            return TryNumber(value, out int i) && Assign(i, out result);
        }

        if (typeof(T) == typeof(long))
        {
            return TryNumber(value, out long l) && Assign(l, out result);
        }

        if (typeof(T) == typeof(float))
        {
            return TryNumber(value, out float f) && float.IsFinite(f) && Assign(f, out result);
        }

        if (typeof(T) == typeof(double))
        {
            return TryNumber(value, out double d) && double.IsFinite(d) && Assign(d, out result);
        }

        return false;
    }

    private static bool Assign<TFrom, T>(TFrom from, out T result)
    {
        result = (T)(object)from!;
        return true;
    }

    // A parsed document holds its numbers as text, which TryGetValue converts; a value built in
    // memory holds a CLR number of one type, so other types go through its invariant text.
    private static bool TryNumber<T>(JsonValue value, out T result)
        where T : struct, INumberBase<T>
    {
        if (value.TryGetValue(out result))
        {
            return true;
        }

        return T.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
    }

    private static int EnumToInt<T>(T value)
        where T : struct, Enum =>
        Unsafe.SizeOf<T>() == sizeof(int) ? Unsafe.As<T, int>(ref value) : System.Convert.ToInt32(value, CultureInfo.InvariantCulture);

    private static T IntToEnum<T>(int value) =>
        Unsafe.SizeOf<T>() == sizeof(int) ? Unsafe.As<int, T>(ref value) : (T)Enum.ToObject(typeof(T), value);

    private static string TypeName<T>()
    {
        var type = typeof(T);
        if (type.IsEnum)
        {
            return "an integer (" + type.Name + ")";
        }

        return type == typeof(int) ? "a 32-bit integer"
            : type == typeof(long) ? "a 64-bit integer"
            : type == typeof(float) ? "a finite single-precision number"
            : type == typeof(double) ? "a finite number"
            : type == typeof(bool) ? "a boolean"
            : type == typeof(string) ? "a string"
            : "a " + type.Name;
    }

    private static SaveFileException Missing(JsonObject json, string key, string expected) =>
        new("missing value for " + key + ", expected " + expected, location: json.GetPath());

    private static SaveFileException WrongType(JsonNode node, string expected, string? key = null) =>
        new(
            (key is null ? "" : "value of " + key + " ") + "is " + Describe(node) + ", expected " + expected,
            location: node.GetPath());

    private static SaveFileException DuplicateKey(JsonObject entry, int storedKey) =>
        new("key " + storedKey.ToString(CultureInfo.InvariantCulture) + " is stored twice", location: entry.GetPath());

    private static string Describe(JsonNode node)
    {
        var text = node.ToJsonString();
        if (text.Length > 40)
        {
            text = text[..40] + "...";
        }

        return node.GetValueKind().ToString().ToLowerInvariant() + " " + text;
    }

    private static SaveFileException NotJson(JsonException ex, string filename)
    {
        var location = ex.LineNumber is { } line && ex.BytePositionInLine is { } position
            ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, byte {position + 1}")
            : null;
        return new SaveFileException("not valid JSON: " + FirstSentence(ex.Message), filename, location, ex);
    }

    // What parsing into a node does: the root object's nodes are built from the element when visited.
    private static JsonObject RootObject(JsonElement element, string filename) =>
        element.ValueKind == JsonValueKind.Object
            ? JsonObject.Create(element)!
            : throw new SaveFileException("the top level is not a JSON object", filename, "$");

    private static bool IsAmong(JsonArray array, ReadOnlySpan<JsonArray> arrays)
    {
        foreach (var other in arrays)
        {
            if (ReferenceEquals(array, other))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        foreach (var b in utf8)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }

        return true;
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }
}
