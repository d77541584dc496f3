/*
 * Exercises the JSON helpers in JsonExtensions by passing values through them and checking what
 * comes back, which exception is thrown or which warning is logged. Round trips go through
 * Reparse, which serialises a record to UTF-8 and parses those bytes again, so values are read
 * from text and not from the objects that were written. Writes turns a lambda into a record for
 * one test, while Sample and Counter are records that can both write and load. Tests of reading
 * alone start from JSON literals, which lets them cover text with missing, null or wrong values.
 * Warnings comes from the base class and holds the logged messages in order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;

namespace Archipel.Tests.Persistence;

public sealed class JsonExtensionsTests : SceneTest
{
    /// <summary>
    /// The gaps between the values keep the stored number apart from the position in the list:
    /// Dotted must be stored as 7, and a mix-up with its index would give 2.
    /// </summary>
    private enum Colourway
    {
        Plain = 0,
        Striped = 3,
        Dotted = 7,
    }

    [Fact]
    public void EveryEncodingRoundTripsUnderACommaDecimalCulture()
    {
        // The culture belongs to the running thread, so it is put back in the finally block;
        // otherwise tests that run later on this thread would inherit it.
        var previous = CultureInfo.CurrentCulture;
        // German formatting writes a half as "0,5". A writer or reader that used the current
        // culture would therefore produce broken JSON or a different number.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var written = Sample.Full();
            var json = Reparse(written);
            var read = new Sample();
            read.LoadFromJson(json);

            // Both records are flattened to one string, so a single comparison covers the fields
            // and a failure shows the whole state. The empty warning list then proves that no
            // value came from a fallback.
            Assert.Equal(written.Describe(), read.Describe());
            Assert.Empty(Warnings);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void FractionsKeepSixtyFourBitParts()
    {
        var big = new Rational(5_000_000_001L, 3L);
        var json = Reparse(new Writes(w => w.WriteRational("R", big)));
        var read = json["R"].AsRational();
        // The parts are compared one by one, so the result does not depend on how Rational defines
        // equality.
        Assert.Equal((big.Numerator, big.Denominator), (read.Numerator, read.Denominator));
    }

    /// <summary>
    /// The values sit at the edges of single precision: the smallest positive value, both extremes,
    /// and 16777217, which a float cannot hold and which is already rounded to 16777216 before the
    /// test runs.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(-123456.79f)]
    [InlineData(16777217f)]
    public void FloatsRoundTripToTheSameSinglePrecisionValue(float value)
    {
        var json = Reparse(new Writes(w =>
        {
            // The same number goes through the scalar, the vector and the array writer, because
            // each has its own call and could format it differently.
            w.WriteFloat("f", value);
            w.WriteVector2("p", new WorldPoint(value, -value));
            w.WriteArray("a", [value]);
        }));

        // Comparing the raw bits leaves no room for tolerance: the text must carry enough digits
        // to lead back to exactly the same float.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(json.AsValue<float>("f")));
        Assert.Equal(new WorldPoint(value, -value), json["p"].AsVector2());
        Assert.Equal([value], json.DeserializeArray<float>("a"));
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so the writers have to put a substitute in
    /// the file and report it.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreWrittenAsZeroWithAWarning(float value)
    {
        var json = Reparse(new Writes(w =>
        {
            w.WriteFloat("Speed", value);
            // The float widens to a double here, and NaN and the infinities survive that
            // conversion, so the double writer meets a non-finite value too.
            w.WriteDouble("Elapsed", value);
            w.WriteVector2("Position", new WorldPoint(1f, value));
            // An ordinary number after the replaced ones shows that the writer is still in a valid
            // state and that the rest of the record is kept.
            w.WriteNumber("After", 5);
        }));

        Assert.Equal(0f, json.AsValue<float>("Speed"));
        Assert.Equal(0d, json.AsValue<double>("Elapsed"));
        Assert.Equal(new WorldPoint(1f, 0f), json["Position"].AsVector2());
        Assert.Equal(5, json.AsValue<int>("After"));
        // The warnings come in the order of the writes. For the vector the message names the
        // component, y, and not the property Position, and the finite x is neither changed nor
        // reported.
        Assert.Equal(
            ["Value of Speed is not a finite number, writing 0.", "Value of Elapsed is not a finite number, writing 0.", "Value of y is not a finite number, writing 0."],
            Warnings);
    }

    /// <summary>
    /// Each row holds the key the warning must name, the read, and the expected result, boxed so
    /// that one test can serve different types. The defaults differ from the type's own zero value
    /// wherever the caller passes one, so returning default(T) would be noticed. A half-filled
    /// record loses only its missing part: {"x": 4} gives (4, 0), and a lone Numerator of 4 gives
    /// 4/1.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, object>, object> LenientReads() => new()
    {
        { "Count", j => j.AsValue("Count", 42), 42 },
        { "Name", j => j.AsValue("Name", "none"), "none" },
        { "Colour", j => j.AsValueCast("Colour", Colourway.Dotted), Colourway.Dotted },
        { "Spot", j => { j.AsVector2Int("Spot", out var v, new GridCoordinate(2, 3)); return v; }, new GridCoordinate(2, 3) },
        { "Point", j => { j.AsVector2("Point", out var v, new WorldPoint(1f, 2f)); return v; }, new WorldPoint(1f, 2f) },
        { "y", j => { j.AsVector2Int("Half", out var v); return v; }, new GridCoordinate(4, 0) },
        { "Denominator", j => j["Share"].AsRational(), new Rational(4, 1) },
        { "Nothing", j => j.AsValue("Nothing", true), true },
    };

    [Theory]
    [MemberData(nameof(LenientReads))]
    public void LenientReadsWarnOnceNamingTheKeyAndReturnTheDefault(string key, Func<JsonObject, object> read, object expected)
    {
        // Only "Nothing" is present with a null; the other top-level keys that are read by name
        // are absent, and both situations must end in the default.
        var json = JsonNode.Parse("""{"Half": {"x": 4}, "Share": {"Numerator": 4}, "Nothing": null}""")!.AsObject();
        Assert.Equal(expected, read(json));
        // Comparing the whole list, and not just searching it, is what proves that there is
        // exactly one warning.
        Assert.Equal(["Missing value for " + key + ", returning default."], Warnings);
    }

    /// <summary>
    /// A missing numerator counts as 0 and a missing denominator as 1, with one warning for each.
    /// So {} gives 0/1 and two warnings, 2 over 4 is reduced to 1/2 without any, and a lone
    /// denominator of 4 gives 0 over 4, reduced to 0/1, with one.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "0/1", 2)]
    [InlineData("""{"Numerator": 2, "Denominator": 4}""", "1/2", 0)]
    [InlineData("""{"Denominator": 4}""", "0/1", 1)]
    public void FractionsLoadThroughTheNormalisingConstructor(string stored, string expected, int warnings)
    {
        Assert.Equal(expected, JsonNode.Parse(stored).AsRational().ToString());
        Assert.Equal(warnings, Warnings.Count());
    }

    /// <summary>
    /// Unlike a missing denominator, a stored zero cannot be replaced by a default. The read
    /// throws, and the message has to give the full path from the root so that the record can be
    /// found in a large save.
    /// </summary>
    [Fact]
    public void AFractionOverZeroIsRefusedWithItsPlace()
    {
        var json = JsonNode.Parse("""{"house": {"CurrentPopulation": {"Numerator": 5, "Denominator": 0}}}""")!;

        var refused = Assert.Throws<SaveFileException>(() => json["house"]!["CurrentPopulation"].AsRational());

        Assert.Contains("denominator 0", refused.Message, StringComparison.Ordinal);
        Assert.Contains("$.house.CurrentPopulation", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingSubRecordReadsAsEmpty()
    {
        Assert.Empty(JsonExtensions.AsObject(null));
        // The cast gives the null a type, which the compiler needs to pick the extension method.
        // Such a method can be called on null, so the helper itself decides what a missing record
        // means.
        Assert.Equal("0/1", ((JsonNode?)null).AsRational().ToString());
    }

    /// <summary>
    /// Each row holds a label, the read, the expected location and a word the message must contain.
    /// A missing key has no node of its own, so the location is the object that lacks it,
    /// "$.Inner"; a value of the wrong kind is named by its own path, and array elements by their
    /// zero-based index, as in "$.Inner.Mixed[1]". A default helps only when the value is absent:
    /// AsValue("Text", 0) still throws on a string.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> StrictFailures() => new()
    {
        { "missing int", j => j.AsValue<int>("Absent"), "$.Inner", "Absent" },
        { "string for int", j => j.AsValue<int>("Text"), "$.Inner.Text", "32-bit integer" },
        { "fraction for int", j => j.AsValue<int>("Fraction"), "$.Inner.Fraction", "32-bit integer" },
        { "too big for int", j => j.AsValue<int>("Big"), "$.Inner.Big", "32-bit integer" },
        { "too big for float", j => j.AsValue<float>("Huge"), "$.Inner.Huge", "single-precision" },
        { "number for bool", j => j.AsValue<bool>("Fraction"), "$.Inner.Fraction", "boolean" },
        { "lenient still rejects a wrong type", j => j.AsValue("Text", 0), "$.Inner.Text", "Text" },
        { "string for enum", j => j.AsValueCast<Colourway>("Text"), "$.Inner.Text", "Colourway" },
        { "coordinate without y", j => j["Half"].AsVector2Int(), "$.Inner.Half", "y" },
        { "number for a coordinate", j => j["Big"].AsVector2Int(), "$.Inner.Big", "coordinate" },
        { "number for a sub-record", j => JsonExtensions.AsObject(j["Big"]), "$.Inner.Big", "object" },
        { "string for a fraction", j => j["Text"].AsRational(), "$.Inner.Text", "object" },
        { "missing array", j => j.DeserializeArray<int>("Absent"), "$.Inner", "Absent" },
        { "object for array", j => j.DeserializeArray<int>("Half"), "$.Inner.Half", "array" },
        { "string in an int array", j => j.DeserializeArray<int>("Mixed"), "$.Inner.Mixed[1]", "32-bit integer" },
        { "null in an int array", j => j.DeserializeArray<int>("Holes"), "$.Inner.Holes[0]", "null" },
        { "number in an object list", j => j.DeserializeObjectList("Mixed", out List<Sample> _), "$.Inner.Mixed[0]", "object" },
        { "entry without value", j => j.DeserializeDictionary("Entries", out Dictionary<int, int> _, (k, v) => (k, v)), "$.Inner.Entries[0]", "value" },
    };

    [Theory]
    [MemberData(nameof(StrictFailures))]
    public void StrictReadsFailWithThePathAndTheExpectedType(string @case, Action<JsonObject> read, string location, string mentioned)
    {
        // The label only tells the rows apart in the test results; the discard marks the parameter
        // as used.
        _ = @case;
        // The reads start one level below the root, so the expected paths prove that a location is
        // counted from the root and not from the object passed in. Big lies above int.MaxValue,
        // 2147483647, and Huge above the float maximum of about 3.4e38.
        var root = JsonNode.Parse("""
            {"Inner": {"Text": "seven", "Fraction": 1.5, "Big": 3000000000, "Huge": 1e39,
                       "Half": {"x": 1}, "Mixed": [1, "two"], "Holes": [null], "Entries": [{"key": 1}]}}
            """)!.AsObject();
        var error = Assert.Throws<SaveFileException>(() => read(root["Inner"]!.AsObject()));
        Assert.Equal(location, error.Location);
        Assert.Contains(mentioned, error.Message);
    }

    [Fact]
    public void DictionariesRoundTripInOrderAndAnEmptyMapIsAnEmptyArray()
    {
        // Dotted, with the higher number, is added first, so the expected text shows 7 before 0
        // and would reveal a writer that sorts by key.
        var map = new Dictionary<Colourway, int> { [Colourway.Dotted] = -4, [Colourway.Plain] = int.MaxValue };
        var json = Reparse(new Writes(w =>
        {
            w.WriteDictionary("Map", map, (k, v) => ((int)k, v));
            w.WriteDictionary("Empty", new Dictionary<int, int>(), (k, v) => (k, v));
        }));

        Assert.Equal("""[{"key":7,"value":-4},{"key":0,"value":2147483647}]""", json["Map"]!.ToJsonString());
        Assert.Equal("[]", json["Empty"]!.ToJsonString());

        json.DeserializeDictionary("Map", out Dictionary<Colourway, int> read, (k, v) => ((Colourway)k, v));
        Assert.Equal(map, read);

        // This variant converts only the key and reads the value as a count. The target is a
        // SortedDictionary, which lists Plain (0) before Dotted (7), hence the sorting of the
        // expected pairs.
        json.DeserializeCountDictionary("Map", out SortedDictionary<Colourway, int> counts, k => (Colourway)k);
        Assert.Equal(map.OrderBy(p => p.Key), counts);

        // An empty array is a present value, so it loads as an empty map and not as a missing key.
        json.DeserializeDictionary("Empty", out Dictionary<int, int> empty, (k, v) => (k, v));
        Assert.Empty(empty);
    }

    [Fact]
    public void AKeyStoredTwiceIsAnError()
    {
        var json = JsonNode.Parse("""{"Map": [{"key": 3, "value": 1}, {"key": 3, "value": 2}]}""")!.AsObject();

        var error = Assert.Throws<SaveFileException>(() =>
            json.DeserializeDictionary("Map", out Dictionary<int, int> _, (k, v) => (k, v)));
        // The location is that of the second entry, where the clash shows up, and not of the first
        // or of the map as a whole.
        Assert.Equal("$.Map[1]", error.Location);
        Assert.Throws<SaveFileException>(() =>
            json.DeserializeCountDictionary("Map", out Dictionary<int, int> _, k => k));

        // Two stored keys that convert to one typed key collide as well.
        var converted = JsonNode.Parse("""{"Map": [{"key": 1, "value": 1}, {"key": 2, "value": 2}]}""")!.AsObject();
        Assert.Throws<SaveFileException>(() =>
            converted.DeserializeDictionary("Map", out Dictionary<string, int> _, (k, v) => ("same", v)));
    }

    /// <summary>
    /// Deserialising builds a new list, whereas populating loads into the records already in the
    /// list and never changes how many there are in these cases: with three stored, a list of two
    /// takes the first two, and in a list of four the last keeps its 9.
    /// </summary>
    [Fact]
    public void ObjectListsLoadIntoNewOrExistingRecords()
    {
        var stored = new[] { new Counter { Count = 1 }, new Counter { Count = 2 }, new Counter { Count = 3 } };
        var json = Reparse(new Writes(w => w.WriteObjectList("List", stored)));

        json.DeserializeObjectList("List", out List<Counter> fresh);
        Assert.Equal([1, 2, 3], fresh.Select(c => c.Count));

        List<Counter> shorter = [new(), new()];
        json.PopulateObjectList("List", shorter);
        Assert.Equal([1, 2], shorter.Select(c => c.Count));

        List<Counter> longer = [new(), new(), new(), new() { Count = 9 }];
        json.PopulateObjectList("List", longer);
        Assert.Equal([1, 2, 3, 9], longer.Select(c => c.Count));

        // The factory receives each stored element. Tag is not part of the JSON, so the values 10,
        // 20 and 30 can only come from the factory's own records.
        json.DeserializeObjectList("List", out List<Counter> made, element => new Counter { Tag = element.AsValue<int>("Count") * 10 });
        Assert.Equal([10, 20, 30], made.Select(c => c.Tag));
    }

    [Fact]
    public void ArraysFillUpToTheShorterLengthOrAppend()
    {
        var json = JsonNode.Parse("""{"A": [1, 2, 3], "E": [0, 7]}""")!.AsObject();

        var shorter = new int[2];
        // Filling stops at the shorter side, so the third stored number is dropped here, and in
        // the longer array below the last 9 stays.
        json.PopulateArray("A", shorter);
        Assert.Equal([1, 2], shorter);

        var longer = new[] { 9, 9, 9, 9 };
        json.PopulateArray("A", longer);
        Assert.Equal([1, 2, 3, 9], longer);

        // Enum elements are read from their stored numbers, so 7 becomes Dotted.
        Assert.Equal([Colourway.Plain, Colourway.Dotted], json.DeserializeArray<Colourway>("E"));

        var target = new List<int> { 5 };
        // A list can grow, so the numbers are appended behind the 5 that is already there and
        // nothing is replaced.
        json["A"].Populate(target);
        Assert.Equal([5, 1, 2, 3], target);
    }

    [Fact]
    public void ObjectDictionariesLoadIntoTheRecordsUnderTheirKeys()
    {
        var stored = new Dictionary<int, Counter> { [4] = new() { Count = 40 }, [5] = new() { Count = 50 } };
        var json = Reparse(new Writes(w => w.WriteObjectDictionary("Map", stored, k => k)));

        // The target and the stored map share only key 4. Key 5 exists only in the file and key 6
        // only in the target, which covers both kinds of mismatch.
        var target = new Dictionary<int, Counter> { [4] = new(), [6] = new() { Count = 6 } };
        json.PopulateObjectDictionary("Map", target, k => k, ignoreMissingKeys: true);
        Assert.Equal(40, target[4].Count);
        Assert.Equal(6, target[6].Count);

        // Without the flag, the stored key 5 has no record to load into and is refused; it is the
        // second entry, hence index 1.
        var error = Assert.Throws<SaveFileException>(() => json.PopulateObjectDictionary("Map", target, k => k));
        Assert.Equal("$.Map[1]", error.Location);
    }

    /// <summary>
    /// The sequential writer sets the reference, and both ways of serialising the parallel list, to
    /// an array and into a stream, must match it byte for byte. The numbers differ from record to
    /// record, for example 20 to 29 in the third record of ten, so swapped or repeated records
    /// would change the bytes.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(3, 10)]
    [InlineData(4, 50_000)] // each record far beyond the first buffer its thread rents
    [InlineData(11, 10)] // more records than are serialised at once
    public void AListWrittenInParallelHasTheBytesOfTheListWrittenInLine(int records, int numbers)
    {
        var list = Enumerable.Range(0, records)
            .Select(record => new Writes(w => w.WriteArray("N", Enumerable.Range(record * numbers, numbers))))
            .ToList();

        var inLine = JsonExtensions.SerializeToUtf8(new Writes(w => w.WriteObjectList("L", list)), indented: false);
        var parallel = JsonExtensions.SerializeToUtf8(new Writes(w => w.WriteObjectListInParallel("L", list)), indented: false);
        using var stream = new MemoryStream();
        JsonExtensions.SerializeInto(new Writes(w => w.WriteObjectListInParallel("L", list)), stream, indented: false);

        Assert.Equal(inLine, parallel);
        Assert.Equal(inLine, stream.ToArray());
    }

    /// <summary>
    /// Two records fail, and the one that comes first in the list must be reported, whichever is
    /// reached first. Assert.Throws accepts only the exact type, so an AggregateException around
    /// the error would fail the test.
    /// </summary>
    [Fact]
    public void ARecordFailingInAParallelListFailsTheWriteWithItsOwnError()
    {
        var list = new[] { new Writes(w => w.WriteNumber("A", 1)), new Writes(_ => throw new InvalidOperationException("broken record")), new Writes(_ => throw new InvalidOperationException("later record")) };

        var error = Assert.Throws<InvalidOperationException>(
            () => JsonExtensions.SerializeToUtf8(new Writes(w => w.WriteObjectListInParallel("L", list)), indented: false));
        Assert.Equal("broken record", error.Message);
    }

    /// <summary>
    /// The indexer of JsonObject returns null both for an absent key and for a stored null, and
    /// HasValue treats them alike. A stored 0 is a value.
    /// </summary>
    [Fact]
    public void HasValueIsFalseForAbsentAndNullKeys()
    {
        var json = JsonNode.Parse("""{"A": 0, "B": null}""")!.AsObject();
        Assert.True(json.HasValue("A"));
        Assert.False(json.HasValue("B"));
        Assert.False(json.HasValue("C"));
    }

    /// <summary>
    /// Only the writing half of the record runs here; a test that wants to load calls LoadFromJson
    /// on the returned tree itself.
    /// </summary>
    private static JsonObject Reparse(IJsonSerializableObject record) =>
        JsonExtensions.Parse(JsonExtensions.SerializeToUtf8(record, indented: false), "test");

    /// <summary>
    /// The lambda writes properties only, because the object around them is already open when
    /// WriteAsJson is called. Loading throws, so using such a record for reading shows up at once.
    /// </summary>
    private sealed class Writes(Action<Utf8JsonWriter> write) : IJsonSerializableObject
    {
        public void WriteAsJson(Utf8JsonWriter writer) => write(writer);

        public void LoadFromJson(JsonObject json) => throw new NotSupportedException();
    }

    private sealed class Counter : IJsonSerializableObject
    {
        public int Count { get; set; }

        /// <summary>
        /// Neither written nor loaded, so a value here can only have been set in code.
        /// </summary>
        public int Tag { get; set; }

        public void WriteAsJson(Utf8JsonWriter writer) => writer.WriteNumber("Count", Count);

        public void LoadFromJson(JsonObject json) => Count = json.AsValue<int>("Count");
    }

    /// <summary>
    /// The members are fields because LoadFromJson passes some of them as out arguments, which
    /// properties do not allow. A new field has to be added to Full, WriteAsJson, LoadFromJson and
    /// Describe; left out of Describe, it would be carried along but never compared.
    /// </summary>
    private sealed class Sample : IJsonSerializableObject
    {
        public int Min;
        public int Max;
        public long Long;
        public float Float;
        public double Double;
        public bool Flag;
        public string Text = "";
        public Colourway Colour;
        public Rational Share = Rational.zero;
        public GridCoordinate Spot;
        public WorldPoint Point;
        public int[] Ints = [];
        public float[] Floats = [];
        public Colourway[] Colours = [];
        public List<Counter> Counters = [];
        public Dictionary<int, int> Map = [];
        public Dictionary<Colourway, Counter> Records = [];

        /// <summary>
        /// Every field gets a value other than the one a new Sample starts with, so a field that is
        /// not loaded shows in the comparison. The text mixes characters JSON must escape with
        /// letters outside ASCII and one that needs a surrogate pair.
        /// </summary>
        public static Sample Full() => new()
        {
            Min = int.MinValue,
            Max = int.MaxValue,
            Long = long.MinValue,
            Float = 1f / 3f,
            Double = 0.1,
            Flag = true,
            Text = "Ä \"quoted\" \\ line\nbreak 𝄞",
            Colour = Colourway.Striped,
            Share = new Rational(-7, 3),
            Spot = new GridCoordinate(-5, 12),
            Point = new WorldPoint(-0.5f, 1234.5677f),
            Ints = [0, -1, int.MaxValue],
            Floats = [0.1f, -2.5f],
            Colours = [Colourway.Dotted, Colourway.Plain],
            Counters = [new() { Count = 1 }, new() { Count = 2 }],
            Map = new() { [3] = 30, [1] = 10 },
            Records = new() { [Colourway.Dotted] = new() { Count = 70 } },
        };

        public void WriteAsJson(Utf8JsonWriter writer)
        {
            writer.WriteNumber("Min", Min);
            writer.WriteNumber("Max", Max);
            writer.WriteNumber("Long", Long);
            writer.WriteFloat("Float", Float);
            writer.WriteDouble("Double", Double);
            writer.WriteBoolean("Flag", Flag);
            writer.WriteString("Text", Text);
            writer.WriteEnum("Colour", Colour);
            writer.WriteRational("Share", Share);
            writer.WriteVector2Int("Spot", Spot);
            writer.WriteVector2("Point", Point);
            writer.WriteArray("Ints", Ints);
            writer.WriteArray("Floats", Floats);
            writer.WriteArray("Colours", Colours, c => (int)c);
            writer.WriteObjectList("Counters", Counters);
            writer.WriteDictionary("Map", Map, (k, v) => (k, v));
            writer.WriteObjectDictionary("Records", Records, k => (int)k);
        }

        public void LoadFromJson(JsonObject json)
        {
            Min = json.AsValue<int>("Min");
            // The lenient reads are mixed in with the strict ones on purpose of coverage; the
            // test's check for no warnings shows that their defaults were not used.
            Max = json.AsValue("Max", 0);
            Long = json.AsValue<long>("Long");
            Float = json.AsValue<float>("Float");
            Double = json.AsValue<double>("Double");
            Flag = json.AsValue<bool>("Flag");
            Text = json.AsValue<string>("Text");
            Colour = json.AsValueCast("Colour", Colourway.Plain);
            Share = json["Share"].AsRational();
            json.AsVector2Int("Spot", out Spot);
            Point = json["Point"].AsVector2();
            Ints = json.DeserializeArray<int>("Ints");
            Floats = json.DeserializeArray<float>("Floats");
            Colours = json.DeserializeArray<Colourway>("Colours");
            json.DeserializeObjectList("Counters", out Counters);
            json.DeserializeDictionary("Map", out Map, (k, v) => (k, v));
            // PopulateObjectDictionary loads into records that already exist, so the entry for
            // Dotted must be there first; without it the stored key would be refused.
            Records = new() { [Colourway.Dotted] = new() };
            json.PopulateObjectDictionary("Records", Records, k => (Colourway)k);
        }

        public string Describe()
        {
            var text = new StringBuilder();
            // Floats are shown as their bits, so two values that differ only in the last digit
            // cannot look equal, and the invariant culture keeps the numbers independent of the
            // thread's setting.
            text.Append(CultureInfo.InvariantCulture, $"{Min} {Max} {Long} {BitConverter.SingleToInt32Bits(Float)} {Double:R} {Flag} {Text} {Colour} ");
            text.Append(CultureInfo.InvariantCulture, $"{Share.Numerator}/{Share.Denominator} {Spot} {Point} ");
            text.Append(string.Join(",", Ints)).Append(' ');
            text.Append(string.Join(",", Floats.Select(f => BitConverter.SingleToInt32Bits(f)))).Append(' ');
            text.Append(string.Join(",", Colours)).Append(' ');
            text.Append(string.Join(",", Counters.Select(c => c.Count))).Append(' ');
            // The pairs are joined in the order the map lists them, 3 before 1 for the full
            // sample, so a changed order fails the comparison as well.
            text.Append(string.Join(",", Map.Select(p => p.Key + ":" + p.Value))).Append(' ');
            text.Append(string.Join(",", Records.Select(p => p.Key + ":" + p.Value.Count)));
            return text.ToString();
        }
    }
}
