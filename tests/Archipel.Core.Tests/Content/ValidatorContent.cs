/*
 * Builds a complete content tree in a temporary folder and runs the content validator over it, so
 * a test can start from passing content and damage a single file. The constructor writes the
 * shared base texts first and the caller's changes second, and later calls to the write method
 * replace or add single files in the same way. Validation reads the folder afresh on each call, so
 * edits must be on disk before it. Disposing the instance deletes the folder with everything in
 * it.
 */
using Archipel.Content;

namespace Archipel.Tests.Content;

/// <summary>
/// A throw-away content folder for the game's schema that the validator passes: a fisher, a well,
/// a first tier that wants fish and water, four more that want only fish, an archer and a militia, the texts
/// and icons they need, and one English word pair for each kind of generated name. Tests write
/// over or beside its files to break one rule at a time.
/// </summary>
internal sealed class ValidatorContent : IDisposable
{
    /// <summary>
    /// Keys are paths relative to the root, and the entries lean on each other. Fisher and Well
    /// need their own and their Description keys in Buildings.csv, the Well emits the
    /// DrinkingWaterNearby flag that the Vantler tier asks for, and both units need a row in
    /// Battle.csv and an icon. Renaming something in one entry therefore means following it through
    /// the others, or tests that expect a single fault will see more.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> BaseFiles = new Dictionary<string, string>
    {
        ["data/entities/fisher.json"] = """
            {
              "Identifier": "Fisher",
              "Cost": [ { "Resource": "Coin", "Amount": 50 } ],
              "Components": [
                { "Type": "InternalStorage", "OutputResourceList": [ { "Resource": "Fish", "Cap": 5 } ] },
                { "Type": "Harvester", "Cooldown": 10, "Range": 2, "IsHarvester": false, "IsGatherer": true,
                  "GatheredResource": "Fish", "GatherTileType": "Water" }
              ]
            }
            """,
        ["data/entities/well.json"] = """
            { "Identifier": "Well", "Components": [ { "Type": "EffectEmitter", "Range": 2, "EmittedFlags": [ "DrinkingWaterNearby" ] } ] }
            """,
        ["data/tiers/vantler.json"] = """
            {
              "Tier": "Vantler",
              "BasicNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish", "ConsumedAmount": { "Numerator": 1, "Denominator": 300 } } ] },
              "LuxuryNeeds": { "Effects": [ { "Flag": "DrinkingWaterNearby" } ] }
            }
            """,
        ["data/tiers/later.json"] = """
            [
              { "Tier": "Colonist", "BasicNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] }, "LuxuryNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] } },
              { "Tier": "Townsman", "BasicNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] }, "LuxuryNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] } },
              { "Tier": "Merchant", "BasicNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] }, "LuxuryNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] } },
              { "Tier": "Solarch", "BasicNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] }, "LuxuryNeeds": { "ConsumedResources": [ { "ConsumedResource": "Fish" } ] } }
            ]
            """,
        ["data/units/archer.json"] = """
            { "Type": "Archer", "Icon": "units/Archer", "MinDamage": 5, "MaxDamage": 10 }
            """,
        ["data/units/militia.json"] = """
            { "Type": "Militia", "Icon": "units/Militia", "MinDamage": 2, "MaxDamage": 4 }
            """,
        ["lang/languages.json"] = """{ "AvailableLanguages": ["en", "de"], "Tables": ["Buildings", "Ressources", "Battle"] }""",
        ["lang/Buildings.csv"] = "key,en,de\nFisher,Fisher,Fischer\nFisherDescription,Fishes.,Fischt.\nWell,Well,Brunnen\nWellDescription,Water.,Wasser.\n",
        ["lang/Ressources.csv"] = "key,en,de\nFish,Fish,Fisch\nWood,Wood,Holz\nPlank,Plank,Brett\nWheat,Wheat,Weizen\n",
        ["lang/Battle.csv"] = "key,en,de\nArcher,Archer,Bogenschütze\nMilitia,Militia,Miliz\n",
        ["art/icons.json"] = """
            {
              "resources": { "Fish": { "Path": "icons/x.png" }, "Wood": { "Path": "icons/x.png" }, "Plank": { "Path": "icons/x.png" }, "Wheat": { "Path": "icons/x.png" } },
              "units": { "Archer": { "Path": "icons/x.png" }, "Militia": { "Path": "icons/x.png" } }
            }
            """,
        ["art/icons/x.png"] = "",
        ["names/islands/en/prefixes-1.txt"] = "Mist\n",
        ["names/islands/en/suffixes-1.txt"] = "moor\n",
        ["names/routes/en/prefixes-1.txt"] = "Amber\n",
        ["names/routes/en/suffixes-1.txt"] = " Run\n",
        ["names/ships/en/prefixes-1.txt"] = "Sea\n",
        ["names/ships/en/suffixes-1.txt"] = "gull\n",
    };

    /// <summary>
    /// A change whose path equals a base path replaces that file, and any other path adds one.
    /// Passing null leaves the plain base set. A change cannot remove a base file, only overwrite
    /// it.
    /// </summary>
    public ValidatorContent(IReadOnlyDictionary<string, string>? changes = null)
    {
        foreach (var (path, text) in BaseFiles)
        {
            Write(path, text);
        }

        // This loop has to come second, since writing replaces the whole file and the base text
        // would otherwise win.
        foreach (var (path, text) in changes ?? new Dictionary<string, string>())
        {
            Write(path, text);
        }
    }

    /// <summary>
    /// The initializer runs before the constructor body, so the path is ready for the first write.
    /// The fresh Guid gives each instance a folder of its own, which keeps tests running side by
    /// side from touching each other's files.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "archipel-validator-tests", Guid.NewGuid().ToString("N"));

    public IReadOnlyList<ContentFault> Validate() => ContentValidator.Validate(Root);

    /// <summary>
    /// The path must be relative, because Path.Combine drops the root when its second part is
    /// rooted. Missing folders are created on the way, so a test may name a directory that the base
    /// set lacks.
    /// </summary>
    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        // Directory.Delete throws for a missing folder, so the check lets a second Dispose, or a
        // test that removed the folder itself, pass quietly.
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
