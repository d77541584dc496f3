/*
 * Checks the settings record of map generation: how it gets its random states, how it is saved and
 * loaded, and when it warns about too few mountains. Most checks compare the text that Save
 * produces, so one string stands for the whole saved state. Keys holds the expected property names
 * and feeds both the round trip and the broken-record cases. Loading is expected to take a record
 * completely or to throw and leave the target alone.
 */
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

public sealed class MapGeneratorSettingsTests : SceneTest
{
    /// <summary>
    /// The order counts, since the round trip compares it with the saved text. WaterBorderSize is
    /// left out because it is not saved. A newly saved property must be added here, which also
    /// gives it a case in BrokenRecords.
    /// </summary>
    private static readonly string[] Keys =
    [
        "MapGenerationRandomState", "MapRenderingRandomState", "MapSize", "MountainCount", "MountainSize",
        "FertilityTypeCount", "FertilityPool", "DepositExtraCount", "DepositTypeCount", "DepositPool",
        "SectorSize", "SectorMinimumUnlockedFields", "SectorMinimumUnitStrength", "SectorMaximumUnitStrength",
    ];

    [Fact]
    public void NewRecordsGetTwoDifferentStatesWithoutDisturbingTheSharedGenerator()
    {
        // Taken before the first record is made, so a single draw from the shared generator by
        // either constructor would show in the comparison.
        var before = Platform.Random.State;

        var first = new MapGeneratorSettings();
        var second = new MapGeneratorSettings();

        Assert.Equal(before, Platform.Random.State);
        Assert.NotEqual(first.MapGenerationRandomState, first.MapRenderingRandomState);
        Assert.NotEqual(first.MapGenerationRandomState, second.MapGenerationRandomState);
        Assert.NotEqual(first.MapRenderingRandomState, second.MapRenderingRandomState);
    }

    [Fact]
    public void AWorldSeedRepeatsTheSameRecordsInEveryScene()
    {
        static RandomState[] Made(int seed)
        {
            var services = HeadlessPlatform.Create(seed: seed);
            using var scene = new Scene(new PlatformServices
            {
                Log = services.Log,
                WallClock = services.WallClock,
                RealTime = services.RealTime,
                Preferences = services.Preferences,
                DataFolder = services.DataFolder,
                WorldSeed = seed,
            });
            // The settings take no scene as an argument, so both must be made while this scene is
            // alive; the array is filled before the scene is disposed.
            return [new MapGeneratorSettings().MapGenerationRandomState, new MapGeneratorSettings().MapGenerationRandomState];
        }

        var first = Made(7);

        Assert.Equal(first, Made(7));
        Assert.NotEqual(first[0], first[1]);
        // Arrays are compared element by element, so one differing state is enough here, whereas
        // the equality for seed 7 needs both to match.
        Assert.NotEqual(first, Made(8));
    }

    [Fact]
    public void TheRecordRoundTripsWithTheStatesAsCompactText()
    {
        var settings = new MapGeneratorSettings
        {
            MapGenerationRandomState = new RandomState(1, -2, int.MaxValue, int.MinValue),
            MapRenderingRandomState = new RandomState(5, 6, 7, 8),
            MapSize = new GridCoordinate(24, 18),
            MountainCount = 3,
            MountainSize = 9,
            WaterBorderSize = 2f,
            FertilityTypeCount = 4,
            DepositExtraCount = 2,
            DepositTypeCount = 3,
            SectorSize = 5,
            SectorMinimumUnlockedFields = 70,
            SectorMinimumUnitStrength = 10,
            SectorMaximumUnitStrength = 90,
        };
        // Cleared first, so the saved pool holds just Silk and Hops. The deposit pool is not
        // cleared and keeps its default Copper in front of Reef.
        settings.FertilityPool.Clear();
        settings.FertilityPool.Add(EnumFertility.Silk);
        settings.FertilityPool.Add(EnumFertility.Hops);
        settings.DepositPool.Add(EnumDeposit.Reef);

        var text = Save(settings);
        // These new settings start with default pools and other random states, so the checks also
        // show that loading replaces the pool contents instead of adding to them.
        var loaded = new MapGeneratorSettings();
        loaded.LoadFromJson(JsonNode.Parse(text)!.AsObject());

        // A state is saved as JSON text inside a JSON string, hence the escaped quotes. The
        // extreme and negative integers must survive without loss.
        Assert.StartsWith(
            "{\"MapGenerationRandomState\":\"{\\u0022s0\\u0022:1,\\u0022s1\\u0022:-2,\\u0022s2\\u0022:2147483647,\\u0022s3\\u0022:-2147483648}\"",
            text,
            StringComparison.Ordinal);
        Assert.Equal(Keys, JsonNode.Parse(text)!.AsObject().Select(pair => pair.Key));
        Assert.Equal(text, Save(loaded));
        Assert.Equal(settings.MapGenerationRandomState, loaded.MapGenerationRandomState);
        Assert.Equal([EnumFertility.Silk, EnumFertility.Hops], loaded.FertilityPool);
        Assert.Equal([EnumDeposit.Copper, EnumDeposit.Reef], loaded.DepositPool);
        // The value 2 set above is not in the text, so the loaded record keeps the default.
        Assert.Equal(MapGeneratorSettings.DEFAULT_WATER_BORDER_SIZE, loaded.WaterBorderSize);
    }

    public static TheoryData<string, string?> BrokenRecords()
    {
        var data = new TheoryData<string, string?>();
        // Null stands for a missing key: 14 keys give 14 such cases, and the five below bring the
        // total to 19.
        foreach (var key in Keys)
        {
            data.Add(key, null);
        }

        data.Add("MapGenerationRandomState", "\"not a state\"");
        // Well-formed text, but with three of the four numbers a state needs.
        data.Add("MapRenderingRandomState", "\"{\\\"s0\\\":1,\\\"s1\\\":2,\\\"s2\\\":3}\"");
        data.Add("FertilityPool", "[1, 99]");
        data.Add("DepositPool", "[-1]");
        data.Add("MapSize", "[20, 20]");
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void ABrokenRecordFailsAndLeavesTheSettingsAsTheyWere(string key, string? value)
    {
        var record = JsonNode.Parse(Save(new MapGeneratorSettings { MountainCount = 5 }))!.AsObject();
        if (value is null)
        {
            record.Remove(key);
        }
        else
        {
            record[key] = JsonNode.Parse(value);
        }

        // Record and target come from separate settings with different random states, so a load
        // that failed halfway, after taking over a state, would change the second Save.
        var target = new MapGeneratorSettings();
        var before = Save(target);

        Assert.Throws<SaveFileException>(() => target.LoadFromJson(record));
        Assert.Equal(before, Save(target));
    }

    [Fact]
    public void TheIslandKeepsItsSettingsAcrossASave()
    {
        var island = new Island { Name = "Saved", MapSettings = new MapGeneratorSettings { MountainCount = 4 } };
        // An island without settings saves them as an empty object, and loading that object has to
        // give null again, not a record of defaults.
        var unsettled = new Island { Name = "Never generated" };

        var loaded = new Island();
        loaded.LoadFromJson(JsonNode.Parse(Save(island))!.AsObject());
        var empty = new Island();
        empty.LoadFromJson(JsonNode.Parse(Save(unsettled))!.AsObject());

        Assert.Equal(Save(island.MapSettings), Save(loaded.MapSettings!));
        Assert.Null(empty.MapSettings);
        Assert.Equal("{}", JsonNode.Parse(Save(unsettled))!["MapSettings"]!.ToJsonString());
    }

    // Deposit kinds, count, extras and mountains; Clay, Reef and Salpetre need no mountain.
    [Theory]
    [InlineData(new[] { EnumDeposit.Copper }, 0, 0, 0, false)]
    [InlineData(new[] { EnumDeposit.Clay, EnumDeposit.Reef }, 2, 5, 0, false)]
    [InlineData(new[] { EnumDeposit.Copper }, 1, 0, 1, false)]
    [InlineData(new[] { EnumDeposit.Copper }, 1, 1, 1, true)]
    [InlineData(new[] { EnumDeposit.Clay }, 2, 0, 1, false)]
    [InlineData(new[] { EnumDeposit.Clay }, 2, 0, 0, true)]
    [InlineData(new[] { EnumDeposit.Clay, EnumDeposit.Iron }, 2, 2, 2, false)]
    [InlineData(new[] { EnumDeposit.Clay, EnumDeposit.Iron }, 2, 4, 2, true)]
    [InlineData(new[] { EnumDeposit.Clay, EnumDeposit.Reef, EnumDeposit.Salpetre }, 4, 4, 0, true)]
    public void MayBeTooFewMountainsWarnsWhenTheMountainKindsOutnumberTheMountains(
        EnumDeposit[] pool, int typeCount, int extraCount, int mountains, bool expected)
    {
        var settings = new MapGeneratorSettings { DepositTypeCount = typeCount, DepositExtraCount = extraCount, MountainCount = mountains };
        // The default pool contains Copper, which would add a mountain kind to the rows that list
        // only Clay, Reef or Salpetre.
        settings.DepositPool.Clear();
        foreach (var deposit in pool)
        {
            settings.DepositPool.Add(deposit);
        }

        // Copper alone fits one mountain, but one extra deposit tips it over. With Clay and Iron,
        // two mountains are enough for 2 extras and too few for 4. Clay alone warns at zero
        // mountains when the type count is 2, a count larger than its pool.
        Assert.Equal(expected, settings.MayBeTooFewMountains());
    }

    /// <summary>
    /// Written without indentation, because the round trip compares the start of the text character
    /// by character.
    /// </summary>
    private static string Save(IJsonSerializableObject value) =>
        System.Text.Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(value, indented: false));
}
