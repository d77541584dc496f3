/*
 * Checks the content validator by putting deliberately broken files over a small valid fixture and
 * comparing the reported faults with the expected ones. Two tables of cases, one for the general
 * rules and one for needs that unlock too late, feed two theories that both go through
 * AssertReported, and the string helpers at the end write JSON that several cases share. The facts
 * set up their own ValidatorContent, because they need the bare fixture, several files at once,
 * raw bytes or other fields of a fault. The results mean something only while the untouched
 * fixture validates without a fault, which one fact pins.
 */
using Archipel.Content;

namespace Archipel.Tests.Content;

/// <summary>
/// A fault's Key is its rule followed by its subject, as in "buffer: Camp/Fish", while Rule is the
/// first part alone. Changing the wording of a key in the validator therefore breaks the
/// expectations here. Each test creates and disposes its own content, so no case sees another's
/// files.
/// </summary>
public sealed class ContentValidatorTests
{
    // A building that is not buildable needs no name in the tables, so a case adds only its own fault.
    private const string Hidden = "\"IsBuildable\": false, ";

    public static TheoryData<string, string, string[]> BrokenFixtures => new()
    {
        {
            "data/entities/zz.json",
            """{ "Identifier": "FISHER" }""",
            ["data/entities/zz.json, $.Identifier: duplicate-identifier: FISHER"]
        },
        {
            "data/entities/hut.json",
            "{ \"Identifier\": \"Hut\", " + Hidden + "\"Cost\": [ { \"Resource\": \"Wood\", \"Amount\": 1 } ] }",
            ["data/entities/hut.json, $.Cost[0].Resource: unproducible: Wood"]
        },
        {
            "data/entities/farm.json",
            "[ { \"Identifier\": \"Farm\", " + Hidden + "\"Components\": [ { \"Type\": \"InternalStorage\", \"OutputResourceList\": [ { \"Resource\": \"Wheat\", \"Cap\": 4 } ] },"
                + " { \"Type\": \"Harvester\", \"HarvestedResource\": \"Wheat\" } ] },"
                + " { \"Identifier\": \"Hut\", " + Hidden + "\"Cost\": [ { \"Resource\": \"Wheat\", \"Amount\": 1 } ] } ]",
            ["data/entities/farm.json, $[1].Cost[0].Resource: unproducible: Wheat"]
        },
        {
            // The same farm with a field to reap passes.
            "data/entities/farm.json",
            "[ { \"Identifier\": \"Farm\", " + Hidden + "\"Components\": [ { \"Type\": \"InternalStorage\", \"OutputResourceList\": [ { \"Resource\": \"Wheat\", \"Cap\": 4 } ] },"
                + " { \"Type\": \"Harvester\", \"HarvestedResource\": \"Wheat\" } ] },"
                + " { \"Identifier\": \"Field\", " + Hidden + "\"IsBuilding\": false, \"Components\": [ { \"Type\": \"ResourceField\", \"ResourceType\": \"Wheat\", \"Spot\": { \"ResourceType\": \"Wheat\" } } ] },"
                + " { \"Identifier\": \"Hut\", " + Hidden + "\"Cost\": [ { \"Resource\": \"Wheat\", \"Amount\": 1 } ] } ]",
            []
        },
        {
            "data/entities/loop.json",
            "[ " + Factory("Sawmill", "Wood", "Plank") + ", " + Factory("Unsawmill", "Plank", "Wood") + " ]",
            [
                "data/entities/loop.json, $[0].Components[1].Consumes[0].Resource: unproducible: Wood",
                "data/entities/loop.json, $[1].Components[1].Consumes[0].Resource: unproducible: Plank",
                "data/entities/loop.json, $[0].Components[1].Produces: loop: Plank",
                "data/entities/loop.json, $[1].Components[1].Produces: loop: Wood",
            ]
        },
        {
            "data/entities/far.json",
            "{ \"Identifier\": \"Far\", " + Hidden + "\"Components\": [ { \"Type\": \"EffectEmitter\", \"Range\": 5 } ] }",
            ["data/entities/far.json, $.Components[0].Range: range: Far"]
        },
        {
            "data/entities/far.json",
            "{ \"Identifier\": \"Far\", " + Hidden + "\"Components\": [ { \"Type\": \"EffectEmitter\", \"Range\": 0, \"RangeCornerCutting\": 9 } ] }",
            ["data/entities/far.json, $.Components[0].RangeCornerCutting: range: Far"]
        },
        {
            "data/entities/far.json",
            "{ \"Identifier\": \"Far\", " + Hidden + "\"Components\": [ { \"Type\": \"Harvester\", \"Range\": -1 } ] }",
            ["data/entities/far.json, $.Components[0].Range: range: Far"]
        },
        {
            "data/entities/fast.json",
            "{ \"Identifier\": \"Fast\", " + Hidden + "\"Components\": [ { \"Type\": \"Transporter\", \"Cooldown\": 0 } ] }",
            ["data/entities/fast.json, $.Components[0].Cooldown: cooldown: Fast"]
        },
        {
            "data/units/archer.json",
            """{ "Type": "Archer", "Icon": "units/Archer", "WeaponIcon": "units/Bow" }""",
            ["data/units/archer.json, $.WeaponIcon: missing-sprite: units/Bow"]
        },
        {
            "lang/Buildings.csv",
            "key,en,de\nFisher,Fisher,\nFisherDescription,Fishes.,Fischt.\nWell,Well,Brunnen\n",
            [
                "data/entities/fisher.json, $.Identifier: missing-translation: Buildings/Fisher",
                "data/entities/well.json, $.Identifier: missing-translation: Buildings/WellDescription",
                "data/entities/well.json, $.Identifier: missing-translation: Buildings/WellDescription",
            ]
        },
        {
            "lang/Battle.csv",
            "key,en,de\nMilitia,Militia,Miliz\n",
            [
                "data/units/archer.json, $.Type: missing-translation: Battle/Archer",
                "data/units/archer.json, $.Type: missing-translation: Battle/Archer",
            ]
        },
        {
            "lang/dynamic-keys.txt",
            "# built at run time\nRessources/Fish\n\nBattle/Retreat\n",
            [
                "lang/dynamic-keys.txt, line 4: missing-translation: Battle/Retreat",
                "lang/dynamic-keys.txt, line 4: missing-translation: Battle/Retreat",
            ]
        },
        {
            "lang/Ressources.csv",
            "key,en,de\nFish,Fish,Fisch\nWood,\"Wood, dry,Holz\nPlank,Plank,Brett\nWheat,Wheat,Weizen\n",
            ["lang/Ressources.csv, line 3: translation-table: Ressources line 3"]
        },
        {
            "lang/Ressources.csv",
            "key,en,de\nFish,Fish,Fisch\nWood,Wood,Holz,Bois\nPlank,Plank,Brett\nWheat,Wheat,Weizen\n",
            ["lang/Ressources.csv, line 3: translation-table: Ressources line 3"]
        },
        {
            "lang/Ressources.csv",
            "key,en,de\nFish,Fish,Fisch\nWood,Wood,Holz\nPlank,Plank,Brett\nWheat,Wheat,Weizen\nFish,Fish,Fisch\n",
            ["lang/Ressources.csv, line 6: translation-table: Ressources/Fish"]
        },
        {
            "lang/languages.json",
            """{ "AvailableLanguages": ["en", "de"], "Tables": ["Buildings", "Ressources", "Battle", "Tutorial"] }""",
            ["lang/Tutorial.csv, $: translation-table: Tutorial"]
        },
        {
            "data/units/archer.json",
            """{ "Type": "Archer", "Icon": "units/Archer", "NormalStrike": false }""",
            ["data/units/archer.json, $: no-damage: Archer"]
        },
        {
            "data/units/archer.json",
            """{ "Type": "Archer", "Icon": "units/Archer", "MinDamage": 0, "MaxDamage": 0 }""",
            ["data/units/archer.json, $: no-damage: Archer"]
        },
        {
            "data/units/archer.json",
            """{ "Type": "Archer", "Icon": "units/Archer", "Cost": [ { "Resource": "Coin", "Amount": 1 }, { "Resource": "Coin", "Amount": 2 } ] }""",
            ["data/units/archer.json, $.Cost: repeated-resource: Archer"]
        },
        {
            "data/entities/smokery.json",
            "{ \"Identifier\": \"Smokery\", " + Hidden + "\"Components\": [ { \"Type\": \"InternalStorage\", \"InputResourceList\": [ { \"Resource\": \"Fish\", \"Cap\": 9 } ], \"OutputResourceList\": [ { \"Resource\": \"Plank\", \"Cap\": 9 } ] },"
                + " { \"Type\": \"Factory\", \"Consumes\": [ { \"Resource\": \"Fish\", \"Amount\": 1 }, { \"Resource\": \"Fish\", \"Amount\": 1 } ],"
                + " \"Produces\": [ { \"Resource\": \"Plank\", \"Amount\": 1 } ] } ] }",
            ["data/entities/smokery.json, $.Components[1].Consumes: repeated-resource: Smokery"]
        },
        {
            "data/entities/smokery.json",
            "{ \"Identifier\": \"Smokery\", " + Hidden + "\"Components\": [ { \"Type\": \"InternalStorage\", \"OutputResourceList\": [ { \"Resource\": \"Plank\", \"Cap\": 9 } ] },"
                + " { \"Type\": \"Factory\", \"Consumes\": [ { \"Resource\": \"Fish\", \"Amount\": 1 } ], \"Produces\": [ { \"Resource\": \"Plank\", \"Amount\": 1 } ] } ] }",
            ["data/entities/smokery.json, $.Components[1].Consumes: buffer: Smokery/Fish"]
        },
        {
            "data/entities/smokery.json",
            "{ \"Identifier\": \"Smokery\", " + Hidden + "\"Components\": [ { \"Type\": \"InternalStorage\", \"InputResourceList\": [ { \"Resource\": \"Fish\", \"Cap\": 9 } ], \"OutputResourceList\": [ { \"Resource\": \"Plank\", \"Cap\": 3 } ] },"
                + " { \"Type\": \"Factory\", \"ConversionsPerProduction\": 2, \"Consumes\": [ { \"Resource\": \"Fish\", \"Amount\": 1 } ], \"Produces\": [ { \"Resource\": \"Plank\", \"Amount\": 2 } ] } ] }",
            ["data/entities/smokery.json, $.Components[1].Produces: buffer: Smokery/Plank"]
        },
        {
            "data/entities/camp.json",
            "{ \"Identifier\": \"Camp\", " + Hidden + "\"Components\": [ { \"Type\": \"InternalStorage\", \"InputResourceList\": [ { \"Resource\": \"Fish\", \"Cap\": 9 } ] },"
                + " { \"Type\": \"Barrack\", \"ConsumedResource\": { \"Resource\": \"Fish\", \"Amount\": 1 }, \"ConsumedUnit\": \"Cavalry\", \"ProducedUnit\": \"Knight\" } ] }",
            [
                "data/entities/camp.json, $.Components[1].ConsumedUnit: missing-definition: Cavalry",
                "data/entities/camp.json, $.Components[1].ProducedUnit: missing-definition: Knight",
            ]
        },
        {
            "data/entities/camp.json",
            "{ \"Identifier\": \"Camp\", " + Hidden + "\"Components\": [ { \"Type\": \"Barrack\", \"ConsumedResource\": { \"Resource\": \"Fish\", \"Amount\": 1 }, \"ConsumedUnit\": \"Militia\", \"ProducedUnit\": \"Archer\" } ] }",
            ["data/entities/camp.json, $.Components[0].ConsumedResource: buffer: Camp/Fish"]
        },
        {
            "data/tiers/vantler.json",
            """{ "Tier": "Vantler", "BasicNeeds": { "Effects": [ { "Flag": "DrinkingWaterNearby" } ] } }""",
            ["data/tiers/vantler.json, $.LuxuryNeeds: missing-needs: Vantler/LuxuryNeeds"]
        },
        {
            "data/tiers/vantler.json",
            """{ "Tier": "Vantler", "BasicNeeds": { "Effects": [ { "Flag": "DrinkingWaterNearby" } ] }, "LuxuryNeeds": { "Effects": [ { "Flag": "TavernNearby" } ] } }""",
            ["data/tiers/vantler.json, $.LuxuryNeeds.Effects[0].Flag: unserved-service: TavernNearby"]
        },
        {
            "data/tiers/later.json",
            """[ { "Tier": "Colonist", "BasicNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] }, "LuxuryNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] } } ]""",
            [
                "data/tiers, $: missing-needs: Merchant/BasicNeeds",
                "data/tiers, $: missing-needs: Merchant/LuxuryNeeds",
                "data/tiers, $: missing-needs: Solarch/BasicNeeds",
                "data/tiers, $: missing-needs: Solarch/LuxuryNeeds",
                "data/tiers, $: missing-needs: Townsman/BasicNeeds",
                "data/tiers, $: missing-needs: Townsman/LuxuryNeeds",
            ]
        },
        {
            // A name is drawn only when an island is found: a list without words would show up then.
            "names/islands/en/suffixes-1.txt",
            "\n\r\n",
            ["names/islands, $: name-list: islands"]
        },
        {
            "names/ships/de/prefixes-2.txt",
            "Wind\n",
            ["names/ships, $: name-list: ships"]
        },
    };

    // Each case replaces the fisher or the well, which the first tier needs; one that still
    // unlocks in time reports nothing.
    public static TheoryData<string, string, string[]> LateNeedFixtures => new()
    {
        {
            "data/entities/fisher.json",
            Gatherer("Fisher", "Fish", "\"UnlockTier\": \"Colonist\", "),
            [FishTooLate]
        },
        {
            // More vantlers than twenty full huts hold.
            "data/entities/well.json",
            Well("\"UnlockAmount\": 201, "),
            [WaterTooLate]
        },
        {
            "data/entities/well.json",
            Well("\"UnlockAmount\": 200, "),
            []
        },
        {
            // The cheapest of two chains counts.
            "data/entities/fisher.json",
            "[ " + Gatherer("Fisher", "Fish", "\"UnlockTier\": \"Colonist\", ") + ", " + Gatherer("Angler", "Fish", Hidden) + " ]",
            []
        },
        {
            // The farm is early, but its field comes only with the next tier.
            "data/entities/fisher.json",
            "[ " + Reaper("Fisher", "Fish") + ", " + Pond("\"UnlockTier\": \"Colonist\", ") + " ]",
            [FishTooLate]
        },
        {
            "data/entities/fisher.json",
            "[ " + Reaper("Fisher", "Fish") + ", " + Pond("") + " ]",
            []
        },
        {
            // The smokery is early, but what it smokes comes later.
            "data/entities/fisher.json",
            "[ " + Gatherer("Fisher", "Wheat", "\"UnlockTier\": \"Colonist\", ") + ", " + Factory("Smokery", "Wheat", "Fish") + " ]",
            [FishTooLate]
        },
        {
            "data/entities/well.json",
            Well("\"UnlockTier\": \"Townsman\", "),
            [WaterTooLate]
        },
        {
            // A well that must be paid in a good made later runs only later.
            "data/entities/well.json",
            "[ { \"Identifier\": \"Well\", \"Components\": [ { \"Type\": \"EffectEmitterWithCost\", \"EmittedFlags\": [ \"DrinkingWaterNearby\" ], \"Consumes\": { \"Resource\": \"Wheat\", \"Amount\": 1 } } ] }, "
                + Gatherer("WheatFarm", "Wheat", Hidden + "\"UnlockTier\": \"Colonist\", ") + " ]",
            [WaterTooLate]
        },
    };

    /// <summary>
    /// A late need is reported at the tier that has it, not at the building that unlocks late, so
    /// the path names vantler.json although the case changes well.json. The index depends on the
    /// fixture: drinking water must stay the first effect among the vantlers' luxury needs.
    /// </summary>
    private const string WaterTooLate = "data/tiers/vantler.json, $.LuxuryNeeds.Effects[0].Flag: late-need: Vantler/DrinkingWaterNearby";

    /// <summary>
    /// Fish is the vantlers' first consumed basic need in the fixture. Reordering that list there
    /// would change the index here and fail the cases that expect this text.
    /// </summary>
    private const string FishTooLate = "data/tiers/vantler.json, $.BasicNeeds.ConsumedResources[0].ConsumedResource: late-need: Vantler/Fish";

    /// <summary>
    /// The baseline for the other tests. If the fixture had a fault of its own, it would turn up in
    /// each exact list below and make unrelated cases fail, so look here first when many of them
    /// break together.
    /// </summary>
    [Fact]
    public void TheFixtureItselfPasses()
    {
        // Without a dictionary nothing is replaced or added, so this is the plain fixture.
        using var content = new ValidatorContent();
        Assert.Empty(content.Validate());
    }

    /// <summary>
    /// The expected list is complete, so a case also fails when its broken file sets off a rule it
    /// was not meant to touch. Some breaks do trip two rules: Sawmill and Unsawmill supply only
    /// each other, so each input is unproducible and each output is a loop, four faults from one
    /// file. An empty list, as for the farm with its field, demands that nothing is reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFixtures))]
    public void EachBrokenRuleIsReportedWithItsFileAndPath(string file, string text, string[] expected) =>
        AssertReported(file, text, expected);

    /// <summary>
    /// A need is on time only if its whole chain is: the building, the field it reaps, the goods it
    /// works up and the good it is paid with. One early source is enough, so an early Angler makes
    /// up for a Fisher that waits for colonists. The limit on the amount is inclusive: a well with
    /// UnlockAmount 200 passes and one with 201 is late.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateNeedFixtures))]
    public void ANeedThatUnlocksAfterItsTierCouldGrowIsReported(string file, string text, string[] expected) =>
        AssertReported(file, text, expected);

    /// <summary>
    /// An encoding error gets a position in bytes, since a table that cannot be decoded has no
    /// dependable lines or cells to point to.
    /// </summary>
    [Fact]
    public void ATableThatIsNotUtf8IsReported()
    {
        // The bad table cannot go in through the dictionary, whose values are strings; a string
        // cannot carry a byte that is invalid in UTF-8. The file is overwritten on disk instead,
        // and that has to happen before Validate is called.
        using var content = new ValidatorContent();
        // 0xFC is "ü" in Latin-1 but never occurs in valid UTF-8. The two u8 literals around it
        // are plain ASCII, so it is the single bad byte in the file.
        File.WriteAllBytes(Path.Combine(content.Root, "lang", "Battle.csv"), [.. "key,en,de\nMilitia,Militia,Miliz\nArcher,Archer,Bogensch"u8, 0xFC, .. "tze\n"u8]);

        // One fault and no more: the Archer row sits in the unreadable table, yet its name is not
        // reported as a missing translation on top.
        var fault = Assert.Single(content.Validate());

        Assert.Equal("translation-table: Battle", fault.Key);
        // The offset counts from zero: 10 bytes for the header line, 22 for the Militia line and
        // 22 for "Archer,Archer,Bogensch" come before the bad byte, 54 together. Editing the text
        // in front of it moves this number.
        Assert.Equal("byte 54", fault.JsonPath);
    }

    /// <summary>
    /// Guards against a validator that stops at its first finding: four files, each breaking a
    /// different rule, must give four faults in one run.
    /// </summary>
    [Fact]
    public void SeveralFaultsAreAllReported()
    {
        // The well now emits TavernNearby, so nothing serves the vantlers' drinking water. The
        // camp has no InternalStorage to hold its fish, the archer's accuracy of 0 means it never
        // does damage, and no building makes the hut's wood.
        using var content = new ValidatorContent(new Dictionary<string, string>
        {
            ["data/entities/well.json"] = """{ "Identifier": "Well", "Components": [ { "Type": "EffectEmitter", "EmittedFlags": [ "TavernNearby" ] } ] }""",
            ["data/entities/camp.json"] = "{ \"Identifier\": \"Camp\", " + Hidden + "\"Components\": [ { \"Type\": \"Barrack\", \"ConsumedResource\": { \"Resource\": \"Fish\", \"Amount\": 1 }, \"ConsumedUnit\": \"Militia\", \"ProducedUnit\": \"Archer\" } ] }",
            ["data/units/archer.json"] = """{ "Type": "Archer", "Icon": "units/Archer", "Accuracy": 0 }""",
            ["data/entities/hut.json"] = "{ \"Identifier\": \"Hut\", " + Hidden + "\"Cost\": [ { \"Resource\": \"Wood\", \"Amount\": 1 } ] }",
        });

        // Sorting takes the validator's own order out of the comparison, and ordinal order does
        // not vary with the culture of the machine.
        var keys = content.Validate().Select(f => f.Key).Order(StringComparer.Ordinal);

        // Only the found keys are sorted, so this list has to be written in ordinal order by hand.
        // The water is reported as unserved and not as a late need as well.
        Assert.Equal(["buffer: Camp/Fish", "no-damage: Archer", "unproducible: Wood", "unserved-service: DrinkingWaterNearby"], keys);
    }

    /// <summary>
    /// Covers both directions between yards and ships: what a yard offers must be described,
    /// buildable and payable from its storage, and a ship that can be built must be offered by some
    /// yard.
    /// </summary>
    [Fact]
    public void AShipyardMustBuildDescribedShipsFromItsBufferAndEveryBuildableShipNeedsAShipyard()
    {
        // Both merchants share this cost. The fixture can produce fish, so the cost itself raises
        // no fault; only the yard's storage, which has no place for fish, does.
        const string Ship = "\"BuildCost\": [ { \"Resource\": \"Fish\", \"Amount\": 5 } ]";
        // The files depend on one another. languages.json must list the Ships table for the ship
        // names to be found, and a listed table needs its csv, or a translation-table fault would
        // join the result. Ships.csv leaves out FastMerchantDescription on purpose, and no yard
        // offers the FastMerchant.
        using var content = new ValidatorContent(new Dictionary<string, string>
        {
            ["lang/languages.json"] = """{ "AvailableLanguages": ["en", "de"], "Tables": ["Buildings", "Ressources", "Battle", "Ships"] }""",
            ["lang/Ships.csv"] = "key,en,de\nSmallMerchant,Cog,Kogge\nSmallMerchantDescription,Small.,Klein.\nFastMerchant,Fast,Schnell\nFlagship,Flag,Flagge\nFlagshipDescription,Flag.,Flagge.\n",
            ["data/ships/ships.json"] = "[ { \"Type\": \"SmallMerchant\", " + Ship + " }, { \"Type\": \"FastMerchant\", " + Ship + " },"
                + " { \"Type\": \"Flagship\", \"CanBeBuilt\": false } ]",
            ["data/entities/yard.json"] = "{ \"Identifier\": \"Yard\", " + Hidden + "\"Components\": [ { \"Type\": \"InternalStorage\" },"
                + " { \"Type\": \"Shipyard\", \"AvailableShips\": [ \"SmallMerchant\", \"BigMerchant\", \"Flagship\" ] } ] }",
        });

        // The path tells the two files apart without naming them: yard.json holds a single object,
        // so its paths start with "$.", while ships.json holds an array and gives "$[1]". In
        // ordinal order the dot comes before the bracket, so the yard's faults lead.
        var faults = content.Validate().Select(f => f.JsonPath + ": " + f.Key).Order(StringComparer.Ordinal);

        // Each entry in AvailableShips gives one fault here. The undefined BigMerchant is not
        // checked for its cost, and the Flagship is refused because its CanBeBuilt is false. The
        // missing description appears twice, once for each language.
        Assert.Equal(
            [
                "$.Components[1].AvailableShips[0]: buffer: Yard/Fish",
                "$.Components[1].AvailableShips[1]: missing-definition: BigMerchant",
                "$.Components[1].AvailableShips[2]: unproducible: Flagship",
                "$[1].Type: missing-translation: Ships/FastMerchantDescription",
                "$[1].Type: missing-translation: Ships/FastMerchantDescription",
                "$[1].Type: unproducible: FastMerchant",
            ],
            faults);
    }

    /// <summary>
    /// Faults met while loading must come out in the same list as those of the later rules, and one
    /// file that fails to load must not hide a fault in another.
    /// </summary>
    [Fact]
    public void LoaderFaultsAreReportedEachWithItsPlace()
    {
        // Cost is a text where a list belongs, so a.json fails to load. "well" in b.json clashes
        // with the fixture's "Well" because identifiers are compared without regard to case.
        using var content = new ValidatorContent(new Dictionary<string, string>
        {
            ["data/entities/a.json"] = """{ "Identifier": "A", "Cost": "lots" }""",
            ["data/entities/b.json"] = """{ "Identifier": "well" }""",
        });

        // Compares Rule instead of Key, so the test does not depend on how the loader words its
        // message.
        var faults = content.Validate().Select(f => f.File + ", " + f.JsonPath + ": " + f.Rule).Order(StringComparer.Ordinal);

        // The duplicate is blamed on well.json, not on the added b.json: the file whose name sorts
        // later gets the fault, just as zz.json does against fisher.json in the first broken case.
        Assert.Equal(["data/entities/a.json, $.Cost: load", "data/entities/well.json, $.Identifier: duplicate-identifier"], faults);
    }

    /// <summary>
    /// A gatherer takes its good from water tiles, so it needs no field and is a complete source by
    /// itself. The properties are pasted in as raw JSON and must be empty or end with a comma. A
    /// name missing from the Buildings table, such as Angler, needs Hidden among them; a building
    /// hidden this way still counts as a source.
    /// </summary>
    private static string Gatherer(string identifier, string good, string properties) =>
        "{ \"Identifier\": \"" + identifier + "\", " + properties + "\"Components\": ["
        + " { \"Type\": \"Harvester\", \"IsHarvester\": false, \"IsGatherer\": true, \"GatheredResource\": \"" + good + "\", \"GatherTileType\": \"Water\" } ] }";

    /// <summary>
    /// Unlike a gatherer, a reaper yields nothing without a field of the same good, so the cases
    /// pair it with Pond. It takes no properties and is not hidden, so its identifier must have its
    /// texts in the Buildings table, as Fisher has.
    /// </summary>
    private static string Reaper(string identifier, string good) =>
        "{ \"Identifier\": \"" + identifier + "\", \"Components\": [ { \"Type\": \"Harvester\", \"HarvestedResource\": \"" + good + "\" } ] }";

    /// <summary>
    /// Gives its water free of charge, so only the unlock properties decide whether it comes in
    /// time. They must be empty or end with a comma, like those of Gatherer.
    /// </summary>
    private static string Well(string properties) =>
        "{ \"Identifier\": \"Well\", " + properties + "\"Components\": [ { \"Type\": \"EffectEmitter\", \"EmittedFlags\": [ \"DrinkingWaterNearby\" ] } ] }";

    // A field of fish for a fisher that reaps instead of gathering.
    private static string Pond(string properties) =>
        "{ \"Identifier\": \"Pond\", " + Hidden + "\"IsBuilding\": false, " + properties
        + "\"Components\": [ { \"Type\": \"ResourceField\", \"ResourceType\": \"Fish\", \"Spot\": { \"ResourceType\": \"Fish\" } } ] }";

    /// <summary>
    /// Each cap of 4 lies well above the amount of 1, and both goods have a place in the storage,
    /// so the buffer rule stays quiet and a case shows only what is wrong with its chain.
    /// </summary>
    private static string Factory(string identifier, string input, string output) =>
        "{ \"Identifier\": \"" + identifier + "\", " + Hidden + "\"Components\": ["
        + " { \"Type\": \"InternalStorage\", \"InputResourceList\": [ { \"Resource\": \"" + input + "\", \"Cap\": 4 } ], \"OutputResourceList\": [ { \"Resource\": \"" + output + "\", \"Cap\": 4 } ] },"
        + " { \"Type\": \"Factory\", \"Consumes\": [ { \"Resource\": \"" + input + "\", \"Amount\": 1 } ], \"Produces\": [ { \"Resource\": \"" + output + "\", \"Amount\": 1 } ] } ] }";

    // The small fixture with one file put in reports exactly the expected faults.
    private static void AssertReported(string file, string text, string[] expected)
    {
        // A path the fixture already has is replaced, any other is added: fisher.json takes the
        // place of the fixture's own, while hut.json comes on top of it.
        using var content = new ValidatorContent(new Dictionary<string, string> { [file] = text });
        var faults = content.Validate().Select(f => f.File + ", " + f.JsonPath + ": " + f.Key).Order(StringComparer.Ordinal);

        // One text, so a failure shows the whole of both lists.
        Assert.Equal(string.Join('\n', expected.Order(StringComparer.Ordinal)), string.Join('\n', faults));
    }
}
