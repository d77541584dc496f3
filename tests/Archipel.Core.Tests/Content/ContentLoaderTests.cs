/*
 * Runs the content loader over small JSON files and checks either the database it builds or the
 * faults it reports. A test first writes files through the fixture, whose Write calls chain, then
 * calls Load for a database or LoadFails for the exception that carries the error list. Files must
 * be written before the load, since the loader reads the folder at that moment. The last two tests
 * call ContentLoader directly, once with the folder of a running scene and once with the content
 * beside the binaries.
 */
using Archipel.Content;
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tests.Content;

/// <summary>
/// xUnit creates a new instance for each test and for each theory row, so every case starts with
/// its own fixture and files written by one cannot reach another. Dispose ends the fixture after
/// the case.
/// </summary>
public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// Packs many accepted forms into one definition: a comment, trailing commas, enumeration and
    /// component names in odd case, a reference, and a number above the int limit of 2,147,483,647.
    /// LoadedCollectionsCannotBeChanged cuts the UpgradesTo entry out by its exact text, so a
    /// change of spacing there would leave the reference in and fail that test.
    /// </summary>
    private const string SAWMILL = """
        {
          // authors may comment their files
          'Identifier': 'Sawmill',
          'NeededDeposit': 'iron',
          'Cost': [ { 'Resource': 'Wood', 'Amount': 4 }, { 'Resource': 'STONE', 'Amount': 2 } ],
          'Components': [
            { 'Type': 'Harvester', 'Range': 5, 'Outputs': [ { 'Resource': 'Wood', 'Amount': 1 } ] },
            { 'Type': 'factory', 'Cooldown': 12.5, 'Inputs': { 'Wood': 2, 'stone': 1 }, 'Output': { 'Resource': 'Plank', 'Amount': 1 } },
            { 'Type': 'House', 'UpgradesTo': 'townhouse', 'Consumption': { 'Numerator': 1, 'Denominator': 3 }, 'PopulationCap': 5000000000 },
          ],
        }
        """;

    private readonly ContentFolderFixture content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Covers the accepted format in one load. Values that the JSON leaves out are asserted too, so
    /// changing a default in the test data classes breaks this test.
    /// </summary>
    [Fact]
    public void GoodContentLoadsWithReferencesComponentsAndDefaults()
    {
        content
            .Write("buildings/production/sawmill.json", SAWMILL)
            .Write("buildings/houses.json", "[ { 'Identifier': 'Townhouse', 'IsBuildable': false }, { 'Identifier': 'Hut' } ]")
            .Write("units/militia.json", "{ 'Type': 'Militia', 'UnlockBuilding': 'SAWMILL', 'Accuracy': 0.75, 'Label': null, 'Traits': [ { 'Type': 'testreachtrait', 'Reach': 2 } ] }");

        var database = content.Load();

        // The file says Sawmill and the lookup says sawmill: identifiers are found without regard
        // to case.
        var sawmill = database.Get<TestBuildingData>("sawmill");
        Assert.Equal(TestDeposit.Iron, sawmill.NeededDeposit);
        // The JSON does not set IsBuildable, so true is the property's default; the Townhouse
        // below sets it to false and keeps that.
        Assert.True(sawmill.IsBuildable);
        Assert.Equal([new(TestResource.Wood, 4), new(TestResource.Stone, 2)], sawmill.Cost);

        var harvester = Assert.IsType<TestHarvesterData>(sawmill.Components[0]);
        // The Harvester entry has no Cooldown, so 1 is the default, while the factory's written
        // 12.5 replaces it.
        Assert.Equal(1f, harvester.Cooldown);
        Assert.Equal(5, harvester.Range);
        Assert.Equal([new TestResourceItem(TestResource.Wood, 1)], harvester.Outputs);

        var factory = Assert.IsType<TestFactoryData>(sawmill.Components[1]);
        Assert.Equal(12.5f, factory.Cooldown);
        // Dictionary keys are enumeration names as well, and 'stone' in lower case ends up under
        // TestResource.Stone.
        Assert.Equal(2, factory.Inputs[TestResource.Wood]);
        Assert.Equal(1, factory.Inputs[TestResource.Stone]);
        Assert.Equal(new TestResourceItem(TestResource.Plank, 1), factory.Output);

        // A reference to a definition in a file read later, and a struct built through its constructor.
        var house = Assert.IsType<TestHouseData>(sawmill.Components[2]);
        // Same, not Equal: the reference must be the very object that the database holds, not a
        // second one with equal content.
        Assert.Same(database.Get<TestBuildingData>("Townhouse"), house.UpgradesTo);
        Assert.Equal((1L, 3L), (house.Consumption.Numerator, house.Consumption.Denominator));
        Assert.Equal(5_000_000_000L, house.PopulationCap);

        // Files in ordinal path order, then in their order inside a file.
        Assert.Equal(["Townhouse", "Hut", "Sawmill"], database.All<TestBuildingData>().Select(b => b.Identifier));
        // Proves that a written false wins over the default of true.
        Assert.False(database.Get<TestBuildingData>("Townhouse").IsBuildable);

        // Units are keyed by the enumeration value in Type instead of by a string Identifier.
        var militia = database.Get<TestUnitData>(TestUnitType.Militia);
        Assert.Same(sawmill, militia.UnlockBuilding);
        // Only the accuracy of 0.75 is written in the file; health 40, the normal strike and camp
        // cost 1 are defaults.
        Assert.Equal((40, 0.75, true, 1), (militia.Health, militia.Accuracy, militia.NormalStrike, militia.CampCost));
        // An explicit null is accepted for this property, whereas RuleBreaks shows that a null
        // Identifier is refused.
        Assert.Null(militia.Label);
        Assert.Equal(2, Assert.IsType<TestReachTrait>(Assert.Single(militia.Traits)).Reach);
    }

    [Fact]
    public void LoadedCollectionsCannotBeChanged()
    {
        // This folder has no Townhouse, so the reference has to go, or the load would fail before
        // any collection could be tested.
        content.Write("buildings/sawmill.json", SAWMILL.Replace("'UpgradesTo': 'townhouse', ", "", StringComparison.Ordinal));
        var sawmill = content.Load().Get<TestBuildingData>("Sawmill");

        // The casts reach the changing methods of the collections. Each call has to throw, because
        // definitions are shared by reference and a change would show up for all holders.
        Assert.Throws<NotSupportedException>(() => ((IList<TestComponentData>)sawmill.Components).Clear());
        Assert.Throws<NotSupportedException>(() => ((IList<TestResourceItem>)sawmill.Cost).Add(default));
        var inputs = ((TestFactoryData)sawmill.Components[1]).Inputs;
        Assert.Throws<NotSupportedException>(() => ((IDictionary<TestResource, int>)inputs).Add(TestResource.Plank, 1));
    }

    /// <summary>
    /// Each row must contain exactly one fault, since the theory asserts a single error. The
    /// expected phrase is only part of the message, so the wording around it may change freely.
    /// </summary>
    public static TheoryData<string, string, string, string> RuleBreaks => new()
    {
        // file below data/, its text, the JSON path of the fault, a phrase of the message
        { "buildings/a.json", "{ 'Identifier': 'A', 'Colour': 'red' }", "$.Colour", "unknown property \"Colour\" of TestBuildingData" },
        { "buildings/a.json", "{ 'identifier': 'A' }", "$.identifier", "case-sensitive, did you mean \"Identifier\"" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Cost': [ { 'Resource': 'Wod', 'Amount': 1 } ] }", "$.Cost[0].Resource", "unknown TestResource \"Wod\"; expected one of None, Wood, Plank, Stone" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'NeededDeposit': 1 }", "$.NeededDeposit", "expected a name of TestDeposit" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Components': [ { 'Type': 'Harvester' }, { 'Type': 'Factory', 'Cooldown': '5' } ] }", "$.Components[1].Cooldown", "expected a number, found the text \"5\"" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'LimitPerIsland': 2.5 }", "$.LimitPerIsland", "expected a whole number, found 2.5" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'LimitPerIsland': 3000000000 }", "$.LimitPerIsland", "too large" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'IsBuildable': 'yes' }", "$.IsBuildable", "expected true or false" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Cost': { 'Wood': 1 } }", "$.Cost", "expected a list in square brackets, found an object" },
        { "buildings/a.json", "{ 'Identifier': null }", "$.Identifier", "cannot be null" },
        { "buildings/a.json", "{ 'IsBuildable': true }", "$", "missing required property \"Identifier\"" },
        { "buildings/a.json", "{ 'Identifier': '' }", "$.Identifier", "must not be empty" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Cost': [ { 'Resource': 'Wood' } ] }", "$.Cost[0]", "missing required property \"Amount\"" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Components': [ { 'Type': 'Quarry' } ] }", "$.Components[0].Type", "unknown component type \"Quarry\"; expected one of Factory, Harvester, House" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Components': [ { 'Range': 2 } ] }", "$.Components[0]", "missing \"Type\"" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Components': [ { 'Type': 'Harvester', 'Inputs': {} } ] }", "$.Components[0].Inputs", "known properties: Type, Cooldown, Outputs, Range" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Components': [ { 'Type': 'Factory', 'Inputs': { 'Wood': 1, 'wood': 2 } } ] }", "$.Components[0].Inputs.wood", "appears twice" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Identifier': 'B' }", "$.Identifier", "appears twice" },
        { "buildings/a.json", "{ 'Identifier': 'A', 'Cost': [ null ] }", "$.Cost[0]", "cannot be null" },
        { "buildings/a.json", "{ 'Identifier': 'A', ", "$", "not valid JSON at line 1" },
        { "buildings/a.json", "'A'", "$", "one definition as an object" },
        { "units/a.json", "{ 'Type': 'Archer', 'UnlockBuilding': 'Nowhere' }", "$.UnlockBuilding", "unknown identifier \"Nowhere\": no definition in data/buildings has it" },
        { "units/a.json", "[ { 'Type': 'Archer' }, { 'Type': 'Militia', 'CampCost': 0 } ]", "$[1].CampCost", "must be at least 1" },
        { "units/a.json", "{ 'Type': 'Archer', 'Traits': [ { 'Type': 'TestReachTrait' }, { 'Type': 'Harvester' } ] }", "$.Traits[1].Type", "\"Harvester\" (TestHarvesterData) cannot be used as a TestTraitData here; expected one of TestReachTrait" },
        { "creatures/a.json", "{ 'Identifier': 'A' }", "$", "no kind of definition is read from this folder; definitions go in data/buildings, data/units" },
    };

    /// <summary>
    /// Checks the fault twice: as fields of the single error, and as the prefix "file, path: " in
    /// the exception's text, for example "data/buildings/a.json, $.Colour: ".
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleBreaks))]
    public void RuleBreakNamesFileAndPath(string file, string json, string path, string phrase)
    {
        var failure = content.Write(file, json).LoadFails();

        var error = Assert.Single(failure.Errors);
        Assert.Equal("data/" + file, error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(phrase, error.Message, StringComparison.Ordinal);
        Assert.Contains("data/" + file + ", " + path + ": ", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The definition read first keeps the identifier and the later one is reported, with a pointer
    /// to the first. Buildings clash through their string and units through the enumeration value,
    /// since both spellings parse to Militia.
    /// </summary>
    [Fact]
    public void IdentifiersDifferingOnlyInCaseClashAcrossFiles()
    {
        var failure = content
            .Write("buildings/a.json", "{ 'Identifier': 'Sawmill' }")
            .Write("buildings/more/b.json", "[ { 'Identifier': 'Hut' }, { 'Identifier': 'SAWMILL' } ]")
            .Write("units/a.json", "{ 'Type': 'Militia' }")
            .Write("units/b.json", "{ 'Type': 'militia' }")
            .LoadFails();

        Assert.Collection(
            failure.Errors,
            e => Assert.Equal(
                new ContentError(
                    "data/buildings/more/b.json",
                    "$[1].Identifier",
                    "duplicate identifier \"SAWMILL\": \"Sawmill\" is already defined in data/buildings/a.json, $.Identifier (identifiers are compared without regard to case)"),
                e),
            e => Assert.Equal(("data/units/b.json", "$.Type"), (e.File, e.JsonPath)));
    }

    /// <summary>
    /// One fault must not end the reading: three are expected from the first file and two from each
    /// of the others. In b.json the unresolved Palace is reported although its building already
    /// lacks an Identifier.
    /// </summary>
    [Fact]
    public void EveryFaultOfALoadIsReportedOnItsOwnLine()
    {
        var failure = content
            .Write("buildings/a.json", "{ 'Identifier': 'A', 'Colour': 1, 'Cost': [ { 'Resource': 'Gold', 'Amount': 'many' } ] }")
            .Write("buildings/b.json", "{ 'Components': [ { 'Type': 'House', 'UpgradesTo': 'Palace' } ] }")
            .Write("units/a.json", "{ 'Type': 'Knight', 'Health': true }")
            .LoadFails();

        Assert.Equal(
            [
                ("data/buildings/a.json", "$.Colour"),
                ("data/buildings/a.json", "$.Cost[0].Resource"),
                ("data/buildings/a.json", "$.Cost[0].Amount"),
                ("data/buildings/b.json", "$"),
                ("data/buildings/b.json", "$.Components[0].UpgradesTo"),
                ("data/units/a.json", "$.Type"),
                ("data/units/a.json", "$.Health"),
            ],
            failure.Errors.Select(e => (e.File, e.JsonPath)));
        // The message is a heading plus one indented line per error, eight lines here, with no
        // empty line at the end.
        var lines = failure.Message.Split(Environment.NewLine);
        Assert.Equal("The game content has 7 errors:", lines[0]);
        Assert.Equal(failure.Errors.Select(e => "  " + e), lines.Skip(1));
    }

    [Fact]
    public void MissingDataFolderStopsTheLoad()
    {
        // Delete without the recursive flag throws on a folder that is not empty, so this test
        // must not write any file first.
        Directory.Delete(Path.Combine(content.Root, ContentLoader.DATA_FOLDER));

        var error = Assert.Single(content.LoadFails().Errors);
        Assert.Contains("has no data folder", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadsFromTheScenesContentFolder()
    {
        content.Write("buildings/a.json", "{ 'Identifier': 'Hut' }");
        var platform = HeadlessPlatform.Create();
        // The load below is given no path and finds content.Root only through this scene's
        // ContentFolder, so the scene must stay undisposed until the load is done.
        using var scene = new Scene(new PlatformServices
        {
            Log = platform.Log,
            WallClock = platform.WallClock,
            RealTime = platform.RealTime,
            Preferences = platform.Preferences,
            DataFolder = platform.DataFolder,
            ContentFolder = content.Root,
        });

        var database = ContentLoader.Load(ContentFolderFixture.Schema());

        Assert.Equal("Hut", Assert.Single(database.All<TestBuildingData>()).Identifier);
    }

    /// <summary>
    /// Has no assertion because a fault makes Load throw, which fails the test with the full list
    /// of errors.
    /// </summary>
    [Fact]
    public void ShippedContentLoads()
    {
        // The content copied beside the test binaries is the game's own: it must always load.
        ContentLoader.Load(ContentSchema.ForGame(), Path.Combine(AppContext.BaseDirectory, "content"));
    }
}
