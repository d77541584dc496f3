/*
 * Checks the save file itself: which versions are accepted, the exact bytes written, the file
 * names, and the errors for missing or broken files. Small records stand on the writing side:
 * GameRecord writes through SaveFile with the managers it is given, Named supplies one
 * recognisable manager, and Throwing fails halfway. On the reading side LoadText puts a string on
 * disk and loads it, so parsing runs through a real file.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Persistence;

namespace Archipel.Tests.Persistence;

public sealed class SaveFileTests : SceneTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder exists before any of them
    /// writes to it.
    /// </summary>
    public SaveFileTests() => Directory.CreateDirectory(Platform.DataFolder);

    /// <summary>
    /// Only the number 19 passes. The older 18 and the newer 20 are both refused, and the string
    /// "19" is refused without an exception even though its text matches.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{"SaveFileVersion": 18, "IslandManager": {}}""", false)]
    [InlineData("""{"SaveFileVersion": 20}""", false)]
    [InlineData("""{"SaveFileVersion": "19"}""", false)]
    [InlineData("""{"RatingPromptWasShown": true}""", false)]
    [InlineData("""{"SaveFileVersion": 19}""", true)]
    public void OnlyANonEmptyRecordOfTheCurrentVersionIsASave(string text, bool acceptable)
    {
        var json = LoadText(text);
        Assert.Equal(acceptable, SaveFile.IsAcceptable(json));
    }

    [Fact]
    public void AMissingVersionCountsAsMinusOne()
    {
        Assert.Equal(-1, SaveFile.Version(LoadText("""{"IslandManager": {}}""")));
        Assert.False(SaveFile.IsAcceptable(null));
    }

    [Fact]
    public void TheGameRecordIsWrittenCompactlyInItsFixedOrder()
    {
        // Only two of the managers are supplied, in the reverse of their order in the file. The
        // expected text shows that SaveFile sets the order and that a manager without a record is
        // written as an empty object.
        var managers = new Dictionary<string, IJsonSerializableObject>
        {
            [SaveFile.KEY_STATISTICS] = new Named("s"),
            [SaveFile.KEY_POPULATION] = new Named("p"),
        };
        var path = SaveFile.MainPath(Platform.DataFolder);
        JsonExtensions.WriteToTextFile(new GameRecord(managers), path, indented: false);

        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of a UTF-8 byte order mark, so the file must start directly with
        // the JSON.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(
            """{"SaveFileVersion":19,"RatingPromptWasShown":true,"PopulationManager":{"Name":"p"},"IslandManager":{},"RouteManager":{},"ShipManager":{},"ResourceManager":{},"GameTimeManager":{},"NotificationManager":{},"AscensionManager":{},"TutorialManager":{},"StatisticsManager":{"Name":"s"}}""",
            Encoding.UTF8.GetString(bytes));
        Assert.True(SaveFile.IsAcceptable(JsonExtensions.LoadFromTextFile(path)));
        // Both lists are sorted before comparing: the two orders may differ, but they must hold
        // the same keys, or a manager would be written and not read back, or the reverse.
        Assert.Equal(SaveFile.WriteOrder.Order(), SaveFile.ReadOrder.Order());
    }

    [Fact]
    public void ARecordThatThrowsWhileWritingLeavesTheOldFileUntouched()
    {
        var path = SaveFile.MainPath(Platform.DataFolder);
        // Puts a known file in place, so that the failing write has something it could destroy.
        File.WriteAllText(path, """{"SaveFileVersion":19}""");

        Assert.Throws<InvalidOperationException>(() => JsonExtensions.WriteToTextFile(new Throwing(), path, indented: false));
        Assert.Equal("""{"SaveFileVersion":19}""", File.ReadAllText(path));
    }

    [Fact]
    public void AnAtomicSaveReplacesTheMainFileOnlyWhenTheRecordIsComplete()
    {
        var folder = Platform.DataFolder;
        // No managers are supplied, yet the result is still an acceptable save, because the
        // version is written in any case.
        SaveFile.WriteAtomically(new GameRecord(new Dictionary<string, IJsonSerializableObject>()), folder);
        var saved = File.ReadAllText(SaveFile.MainPath(folder));

        Assert.Throws<InvalidOperationException>(() => SaveFile.WriteAtomically(new Throwing(), folder));
        Assert.Equal(saved, File.ReadAllText(SaveFile.MainPath(folder)));
        // The failed attempt must remove its temporary file as well as leave the main one alone.
        Assert.False(File.Exists(SaveFile.TempPath(folder)));
        Assert.True(SaveFile.IsAcceptable(JsonExtensions.LoadFromTextFile(SaveFile.MainPath(folder))));
    }

    /// <summary>
    /// A row holds the text, the expected location and part of the message. Lines and bytes count
    /// from 1: the second row's last line has 31 bytes and the error lies just past them, at byte
    /// 32. Text that parses but is no object is located at the root, $, and a duplicate key has no
    /// location.
    /// </summary>
    public static TheoryData<string, string?, string> DamagedFiles() => new()
    {
        { "not json at all", "line 1, byte 2", "not valid JSON" },
        { "{\"SaveFileVersion\": 19,\n \"IslandManager\": {\"Islands\": [", "line 2, byte 32", "not valid JSON" },
        { "{\"a\": 1}\n}", "line 2, byte 1", "not valid JSON" },
        { "{\"a\": 1, \"a\": 2}", null, "Duplicate property 'a'" },
        { "[1, 2]", "$", "not a JSON object" },
        { "null", "$", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileNamesItselfAndWhereItBroke(string text, string? location, string problem)
    {
        var path = Path.Combine(Platform.DataFolder, "SaveData.dat");
        File.WriteAllText(path, text);

        var error = Assert.Throws<SaveFileException>(() => JsonExtensions.LoadFromTextFile(path));
        Assert.Equal(path, error.FileName);
        Assert.Equal(location, error.Location);
        Assert.Contains(problem, error.Message);
        // The message begins with the path, so the file is named even where the location is null.
        Assert.StartsWith(path, error.Message);
    }

    [Fact]
    public void AMissingFileIsAnErrorNamingIt()
    {
        var path = Path.Combine(Platform.DataFolder, "absent.dat");
        var error = Assert.Throws<SaveFileException>(() => JsonExtensions.LoadFromTextFile(path));
        Assert.Equal(path, error.FileName);
        // The original cause is kept as the inner exception, so a missing file can be told from a
        // damaged one.
        Assert.IsType<FileNotFoundException>(error.InnerException);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \r\n\t")]
    [InlineData("\uFEFF")]
    public void AnEmptyDocumentIsAnEmptyObject(string text)
    {
        var path = Path.Combine(Platform.DataFolder, "empty.dat");
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        Assert.Empty(JsonExtensions.LoadFromTextFile(path));
    }

    [Fact]
    public async Task TheWorkerParsesTheSameDocumentAndReportsItsErrors()
    {
        var good = Path.Combine(Platform.DataFolder, "good.dat");
        var bad = Path.Combine(Platform.DataFolder, "bad.dat");
        // Encoding.UTF8 puts a byte order mark at the start, so this load also shows that the
        // asynchronous path skips it.
        File.WriteAllText(good, "{\"SaveFileVersion\": 19, \"A\": [1]}", Encoding.UTF8);
        File.WriteAllText(bad, "{\"SaveFileVersion\": 19,");

        var json = await JsonExtensions.LoadFromTextFileAsync(good);
        Assert.Equal(19, SaveFile.Version(json));

        var error = await Assert.ThrowsAsync<SaveFileException>(() => JsonExtensions.LoadFromTextFileAsync(bad));
        Assert.Equal(bad, error.FileName);
    }

    [Fact]
    public void AWrongTypeFoundWhileLoadingARecordIsTiedToItsFile()
    {
        var path = Path.Combine(Platform.DataFolder, "SaveData.dat");
        File.WriteAllText(path, """{"SaveFileVersion": 19, "AscensionManager": {"OwnedPerks": "all"}}""");
        var json = JsonExtensions.LoadFromTextFile(path);

        // The reader only sees a node and does not know the file, so its error holds just the
        // place in the document; InFile then adds the path to give the full message.
        var error = Assert.Throws<SaveFileException>(() => JsonExtensions.AsObject(json["AscensionManager"]).AsValue("OwnedPerks", 0));
        var reported = error.InFile(path);
        Assert.Equal(path + " at $.AscensionManager.OwnedPerks: value of OwnedPerks is string \"all\", expected a 32-bit integer", reported.Message);
    }

    [Fact]
    public void FileNamesOfTheSaveFamily()
    {
        var folder = Platform.DataFolder;
        Assert.Equal(Path.Combine(folder, "SaveData.dat"), SaveFile.MainPath(folder));
        Assert.Equal(Path.Combine(folder, "SaveData.tmp"), SaveFile.TempPath(folder));
        // The parts run from year to second with two digits each, so 5 March 2025, 14:07:09
        // becomes 25_03_05_14_07_09, and names within a century sort by time.
        Assert.Equal(
            Path.Combine(folder, "SaveData_25_03_05_14_07_09.bak"),
            SaveFile.BackupPath(folder, new DateTime(2025, 3, 5, 14, 7, 9, DateTimeKind.Local)));
    }

    private JsonObject LoadText(string text)
    {
        // A fresh name for each call keeps several loads in one test from overwriting each other.
        var path = Path.Combine(Platform.DataFolder, Guid.NewGuid().ToString("N") + ".dat");
        File.WriteAllText(path, text);
        return JsonExtensions.LoadFromTextFile(path);
    }

    private sealed class GameRecord(IReadOnlyDictionary<string, IJsonSerializableObject> managers) : IJsonSerializableObject
    {
        public void WriteAsJson(Utf8JsonWriter writer) => SaveFile.WriteGameRecord(writer, ratingPromptWasShown: true, managers);

        public void LoadFromJson(JsonObject json) => throw new NotSupportedException();
    }

    private sealed class Named(string name) : IJsonSerializableObject
    {
        public void WriteAsJson(Utf8JsonWriter writer) => writer.WriteString("Name", name);

        public void LoadFromJson(JsonObject json) => throw new NotSupportedException();
    }

    /// <summary>
    /// Fails only after a valid start and 100,000 characters of text, so a save that wrote straight
    /// into the target file could already have damaged it by the time the exception comes.
    /// </summary>
    private sealed class Throwing : IJsonSerializableObject
    {
        public void WriteAsJson(Utf8JsonWriter writer)
        {
            writer.WriteNumber("SaveFileVersion", 19);
            writer.WriteString("Half", new string('x', 100_000));
            throw new InvalidOperationException("A record broke while being written.");
        }

        public void LoadFromJson(JsonObject json) => throw new NotSupportedException();
    }
}
