/*
 * Checks a content folder and gathers its faults, each with a file, a path inside it, a rule and a
 * subject. Check makes a validator for one call; Run indexes where definitions stand, then loads
 * the database. If loading fails, the loader's errors become the faults and no other rule runs.
 * Otherwise Run notes where goods are first used and calls the rules in turn, from production
 * chains to texts and name lists. They share the fault list, the location index, the first uses
 * and the defined units and ships, which must be filled before a rule reads them.
 */
using System.Text;
using System.Text.Json;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Content;

/// <summary>
/// Checks the whole content for faults the loader cannot see alone (goods nobody can make, buffers
/// too small for a recipe, missing names and icons) and lists every one, loader faults included.
/// </summary>
public sealed class ContentValidator
{
    /// <summary>The widest neighbourhood any component may reach.</summary>
    public const int MAX_RANGE = GridField.MAX_RANGE;

    /// <summary>The most corners a neighbourhood may cut.</summary>
    public const int MAX_CORNER_CUTTING = GridField.MAX_RANGE_CORNER_CUTTING;

    /// <summary>
    /// Full houses of one tier a player can be asked for before a need of it unlocks: about what the
    /// free land of a starting island holds beside the workshops.
    /// </summary>
    public const int REACHABLE_HOUSES = 20;

    /// <summary>
    /// Serves both as a folder on disk, joined to the content folder, and as the start of the file
    /// names shown in faults.
    /// </summary>
    private const string LANG_FOLDER = "lang";
    /// <summary>
    /// Holds one table/key pair per line; CheckTranslations skips blank lines and those that start
    /// with #.
    /// </summary>
    private const string DYNAMIC_KEYS_FILE = "dynamic-keys.txt";

    /// <summary>
    /// With the parser's defaults a file with comments or trailing commas would throw in
    /// IndexLocations and be left out of the index, and faults about its definitions would then
    /// point at the bare data folder.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string contentFolder;
    /// <summary>
    /// Faults stay in the order the rules add them. Check hands out this same list, not a copy, so
    /// nothing may be added once Run has returned.
    /// </summary>
    private readonly List<ContentFault> faults = [];
    /// <summary>
    /// Maps a definition's type and upper-cased identifier to its place. The path is "$" for a file
    /// that holds one object and "$[2]" for the third element of an array. The first place found
    /// wins.
    /// </summary>
    private readonly Dictionary<(Type, string), (string File, string Path)> locations = [];

    /// <summary>
    /// The reverse of locations: from a place to the identifier as the file spells it. OwnerOf
    /// searches it to name the definition a loader error sits in.
    /// </summary>
    private readonly Dictionary<(string File, string Path), string> owners = [];

    // Where each resource is first named, so a fault about the resource points somewhere useful.
    private readonly Dictionary<EnumResource, (string File, string Path)> firstUse = [];

    // The unit types that have a definition; a building that trains or uses another is a fault.
    private HashSet<EnumUnit> definedUnits = [];

    // The ship types that have a definition; a shipyard that offers another is a fault.
    private Dictionary<EnumShip, ShipData> definedShips = [];

    /// <summary>
    /// Where a fault about a tier without any definition points, since such a tier has no place of
    /// its own. Run narrows it to the folder of the tier definitions when the schema has that kind.
    /// </summary>
    private string tiersFolder = "data";

    /// <summary>The kinds of generated names, each a folder under content/names.</summary>
    public static readonly IReadOnlyList<string> NameListKinds = ["islands", "routes", "ships"];

    private ContentValidator(string contentFolder) => this.contentFolder = contentFolder;

    /// <summary>Loads and checks the content of <paramref name="contentFolder"/>; returns every fault found: the loader's, or else those of each rule in turn.</summary>
    public static IReadOnlyList<ContentFault> Validate(string contentFolder) => Check(contentFolder).Faults;

    /// <summary>Loads and checks the content of <paramref name="contentFolder"/>; tells also whether it loaded at all.</summary>
    public static ContentValidationReport Check(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        // The index, the first uses and the faults belong to one run, so each call gets a fresh
        // validator; a second Run on the same one would append to the old faults.
        var validator = new ContentValidator(contentFolder);
        var loaded = validator.Run();
        return new ContentValidationReport(validator.faults, loaded);
    }

    /// <summary>
    /// Returns false when the loader rejected the content. The order of the calls matters: the unit
    /// and ship sets are filled before CheckEntity, and both NoteResourceUses and NoteShipUses come
    /// before CheckProduction, CheckSprites and CheckTranslations, which walk the first uses.
    /// </summary>
    private bool Run()
    {
        var schema = ContentSchema.ForGame();
        // Must come before loading, because FromLoadError needs the owners to name the definition
        // behind an error, even when nothing could be bound.
        IndexLocations(schema);
        var tierKind = schema.Kinds.FirstOrDefault(k => k.Type == typeof(PopulationTierData));
        if (tierKind is not null)
        {
            tiersFolder = ContentLoader.DATA_FOLDER + "/" + tierKind.Folder;
        }

        ContentDatabase database;
        try
        {
            database = ContentLoader.Load(schema, contentFolder);
        }
        catch (ContentLoadException ex)
        {
            // The later rules need bound definitions; a content the loader rejects gets its faults only.
            foreach (var error in ex.Errors)
            {
                faults.Add(FromLoadError(error));
            }

            return false;
        }

        var entities = database.All<GameEntityData>();
        var units = database.All<UnitData>();
        var tiers = database.All<PopulationTierData>();
        var ships = database.All<ShipData>();
        definedUnits = [.. units.Select(u => u.Type)];
        // ToDictionary throws on a repeated key, so each ship type must have just one definition
        // by this point.
        definedShips = ships.ToDictionary(ship => ship.Type);
        // The first note of a good wins, so these two calls also rank the places: buildings, then
        // units, then tiers, and ships last. A good that a building uses is never reported at a
        // ship.
        NoteResourceUses(entities, units, tiers);
        NoteShipUses(ships);
        CheckProduction(entities);
        foreach (var entity in entities)
        {
            CheckEntity(entity);
        }

        foreach (var unit in units)
        {
            CheckUnit(unit);
        }

        CheckTiers(entities, tiers);
        CheckNeedsInTime(entities, tiers);
        CheckShipsBuilt(entities, ships);
        CheckSprites(entities, units);
        CheckShipSprites(ships);
        CheckTranslations(entities, units, ships);
        CheckNameLists();
        return true;
    }

    // A name is drawn whenever an island is found or a ship launched; a list without words would
    // only show up then, as a numbered name.
    private void CheckNameLists()
    {
        foreach (var kind in NameListKinds)
        {
            // Each kind is checked in its own folder, such as names/ships, and each problem found
            // there becomes a fault with the kind as its subject.
            var folder = Path.Combine(contentFolder, "names", kind);
            foreach (var problem in LocalizedNameGenerator.Problems(folder))
            {
                Add(("names/" + kind, "$"), ContentRules.NAME_LIST, kind, problem);
            }
        }
    }

    // The loader and the definitions' own checks enforce some of the rules already; their faults
    // are filed under those rules, about the definition they sit in, so known gaps match either way.
    private ContentFault FromLoadError(ContentError error)
    {
        // Must match the start of the loader's message word for word, or duplicates would be filed
        // under the general load rule. For a message that begins with duplicate identifier "Mill",
        // the text between the two quotes, Mill, becomes the subject.
        const string duplicate = "duplicate identifier \"";
        if (error.Message.StartsWith(duplicate, StringComparison.Ordinal))
        {
            var end = error.Message.IndexOf('"', duplicate.Length);
            // Without a closing quote IndexOf gives -1, and the whole message serves as the
            // subject.
            var identifier = end > 0 ? error.Message[duplicate.Length..end] : error.Message;
            return new ContentFault(error.File, error.JsonPath, ContentRules.DUPLICATE_IDENTIFIER, identifier, error.Message);
        }

        // Takes the last segment of the path: "$[2].Components[0].Range" gives "Range". In a path
        // without a dot LastIndexOf gives -1, so the slice starts at 0 and keeps the whole path.
        var property = error.JsonPath[(error.JsonPath.LastIndexOf('.') + 1)..];
        var rule = property switch
        {
            "Range" or "RangeCornerCutting" => ContentRules.RANGE,
            "Cooldown" => ContentRules.COOLDOWN,
            _ when error.Message.EndsWith(" is listed twice", StringComparison.Ordinal) => ContentRules.REPEATED_RESOURCE,
            _ => ContentRules.LOAD,
        };
        // A general load fault is filed under its file; range, cooldown and repeat faults carry
        // the owning definition's identifier, the same subject that the validator's own rules use.
        return new ContentFault(error.File, error.JsonPath, rule, rule == ContentRules.LOAD ? error.File : OwnerOf(error), error.Message);
    }

    /// <summary>
    /// Scans the indexed places in the error's file for the longest path that encloses the error.
    /// An error at "$[1].Cost" belongs to the definition at "$[1]". With no enclosing definition,
    /// as in a file that could not be parsed, the file name is returned.
    /// </summary>
    private string OwnerOf(ContentError error)
    {
        var best = "";
        var owner = error.File;
        foreach (var (at, identifier) in owners)
        {
            if (at.File == error.File && at.Path.Length > best.Length && IsWithin(error.JsonPath, at.Path))
            {
                best = at.Path;
                owner = identifier;
            }
        }

        return owner;
    }

    /// <summary>
    /// The character after the prefix must open a new segment, so a name that merely begins alike
    /// does not count: "$.Cost" encloses "$.Cost[0]" but not "$.Costly".
    /// </summary>
    private static bool IsWithin(string path, string element) =>
        path.StartsWith(element, StringComparison.Ordinal)
        && (path.Length == element.Length || path[element.Length] is '.' or '[');

    // The database keeps no file positions, so read the files again for them; they loaded, so they parse.
    private void IndexLocations(ContentSchema schema)
    {
        var dataFolder = Path.Combine(contentFolder, ContentLoader.DATA_FOLDER);
        foreach (var kind in schema.Kinds)
        {
            var folder = Path.Combine(dataFolder, kind.Folder);
            // A kind may have no folder at all; enumerating a missing one would throw.
            if (!Directory.Exists(folder))
            {
                continue;
            }

            // The index keeps the first place of a repeated identifier, so a fixed ordinal order
            // makes that choice the same on each file system.
            var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
            foreach (var path in files)
            {
                // Relative and with forward slashes on each platform. OwnerOf compares this text
                // with the loader's file name by plain equality, so a change of form here would
                // break the search for owners.
                var file = Path.GetRelativePath(contentFolder, path).Replace(Path.DirectorySeparatorChar, '/');
                JsonDocument document;
                try
                {
                    document = JsonDocument.Parse(File.ReadAllText(path), DocumentOptions);
                }
                catch (Exception ex) when (ex is JsonException or IOException)
                {
                    // The loader reports it.
                    continue;
                }

                // Frees the document at the end of each turn of the loop. Its elements are invalid
                // after that, so Index keeps only strings taken out of it.
                using var _ = document;
                var root = document.RootElement;
                if (root.ValueKind == JsonValueKind.Object)
                {
                    // A file is either a single definition or an array of them; a root of another
                    // kind adds nothing to the index.
                    Index(kind, root, file, "$");
                }
                else if (root.ValueKind == JsonValueKind.Array)
                {
                    var i = 0;
                    foreach (var element in root.EnumerateArray())
                    {
                        Index(kind, element, file, "$[" + i++ + "]");
                    }
                }
            }
        }
    }

    private void Index(ContentKind kind, JsonElement element, string file, string path)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. An
        // element without its key as a string is left out, so faults about it fall back to the
        // data folder. The property name must match in case; only the value is compared without
        // regard to it.
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(kind.Key.Name, out var key) && key.ValueKind == JsonValueKind.String)
        {
            locations.TryAdd((kind.Type, key.GetString()!.ToUpperInvariant()), (file, path));
            owners.TryAdd((file, path), key.GetString()!);
        }
    }

    /// <summary>
    /// Upper-cases the identifier because a file may spell an enumeration name in another case than
    /// ToString gives. A definition at "$[2]" with the suffix ".Icon" yields "$[2].Icon"; an
    /// unindexed one yields the data folder and "$", with the suffix dropped.
    /// </summary>
    private (string File, string Path) Where(Type type, string identifier, string suffix = "") =>
        locations.TryGetValue((type, identifier.ToUpperInvariant()), out var at) ? (at.File, at.Path + suffix) : ("data", "$");

    private (string File, string Path) Where(GameEntityData entity, string suffix = "") => Where(typeof(GameEntityData), entity.Identifier, suffix);

    private static string ComponentPath(GameEntityData entity, GameComponent component) =>
        ".Components[" + IndexOf(entity.Components, component) + "]";

    /// <summary>
    /// Compares by reference, since a building may hold two components with equal values and the
    /// fault must point at the right one. The result is -1 only for a component that is not in the
    /// list.
    /// </summary>
    private static int IndexOf(IReadOnlyList<GameComponent> components, GameComponent component)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
            {
                return i;
            }
        }

        return -1;
    }

    private void Add((string File, string Path) at, string rule, string subject, string message) =>
        faults.Add(new ContentFault(at.File, at.Path, rule, subject, message));

    // Global goods and Militia come from the population, not from buildings.
    private static bool IsIslandGood(EnumResource resource) =>
        resource != EnumResource.None && !ResourceMethods.IsGlobal(resource) && !ResourceMethods.IsUnitProxy(resource);

    /// <summary>
    /// TryAdd keeps the earliest place. Goods that fail IsIslandGood are never noted, so the
    /// production, sprite and text rules that walk the first uses do not ask for them.
    /// </summary>
    private void NoteUse(EnumResource resource, (string File, string Path) at)
    {
        if (IsIslandGood(resource))
        {
            firstUse.TryAdd(resource, at);
        }
    }

    /// <summary>
    /// Notes only goods that something consumes or costs, not what factories or harvesters yield. A
    /// good that is made but used nowhere therefore gets no check of its production, icon or name.
    /// </summary>
    private void NoteResourceUses(IReadOnlyList<GameEntityData> entities, IReadOnlyList<UnitData> units, IReadOnlyList<PopulationTierData> tiers)
    {
        foreach (var entity in entities)
        {
            for (var i = 0; i < entity.Cost.Count; i++)
            {
                NoteUse(entity.Cost[i].Resource, Where(entity, ".Cost[" + i + "].Resource"));
            }

            foreach (var component in entity.Components)
            {
                var path = ComponentPath(entity, component);
                switch (component)
                {
                    case Factory factory:
                        for (var i = 0; i < factory.Consumes.Count; i++)
                        {
                            NoteUse(factory.Consumes[i].Resource, Where(entity, path + ".Consumes[" + i + "].Resource"));
                        }

                        break;
                    case Barrack barrack:
                        NoteUse(barrack.ConsumedResource.Resource, Where(entity, path + ".ConsumedResource.Resource"));
                        break;
                    case EffectEmitterWithCost emitter:
                        NoteUse(emitter.Consumes.Resource, Where(entity, path + ".Consumes.Resource"));
                        break;
                }
            }
        }

        foreach (var unit in units)
        {
            for (var i = 0; i < unit.Cost.Count; i++)
            {
                NoteUse(unit.Cost[i].Resource, Where(typeof(UnitData), unit.Type.ToString(), ".Cost[" + i + "].Resource"));
            }
        }

        foreach (var tier in tiers)
        {
            foreach (var (name, needs) in Needs(tier))
            {
                for (var i = 0; i < needs.ConsumedResources.Count; i++)
                {
                    NoteUse(needs.ConsumedResources[i].ConsumedResource, Where(typeof(PopulationTierData), tier.Tier.ToString(), "." + name + ".ConsumedResources[" + i + "].ConsumedResource"));
                }
            }
        }
    }

    /// <summary>
    /// The name is the property's own, so callers can use it both as a step in the fault's path and
    /// as part of its subject.
    /// </summary>
    private static IEnumerable<(string Name, PopulationWantsData Needs)> Needs(PopulationTierData tier)
    {
        yield return (nameof(PopulationTierData.BasicNeeds), tier.BasicNeeds);
        yield return (nameof(PopulationTierData.LuxuryNeeds), tier.LuxuryNeeds);
    }

    /// <summary>
    /// Works in three steps: collect the goods that come straight from harvesters and gatherers,
    /// grow that set through the factories, then report each used good left outside it. Goods that
    /// stay out because they need themselves get a further fault at their factory.
    /// </summary>
    private void CheckProduction(IReadOnlyList<GameEntityData> entities)
    {
        // Raw sources: what grows on forests and fields, for harvesters to cut or reap, and what
        // gatherers take from tiles and deposits.
        var grown = entities.SelectMany(e => e.Components).OfType<ResourceField>().Select(f => f.ResourceType)
            .Concat(entities.SelectMany(e => e.Components).OfType<Resource>().Select(r => r.ResourceType))
            .ToHashSet();
        var producible = new HashSet<EnumResource>();
        var factories = new List<(GameEntityData Entity, Factory Factory)>();
        foreach (var entity in entities)
        {
            foreach (var component in entity.Components)
            {
                switch (component)
                {
                    // A harvester counts only for goods that some definition grows; one that names
                    // a good without any source adds nothing.
                    case Harvester { IsHarvester: true } harvester:
                        // None reaps whatever grows in reach.
                        producible.UnionWith(grown.Where(r => ResourceMethods.Matches(harvester.HarvestedResource, r)));
                        break;
                    case Factory factory:
                        factories.Add((entity, factory));
                        break;
                }
            }

            // A separate loop rather than another case above, because a switch takes only one case
            // and a harvester may both harvest and gather. Gathered goods are added without asking
            // for a source among the definitions.
            foreach (var component in entity.Components.OfType<Harvester>().Where(h => h.IsGatherer))
            {
                producible.Add(component.GatheredResource);
            }
        }

        // Factories make goods from goods already makeable, until nothing new turns up.
        bool grew;
        // Repeats because factories come in no useful order. If bread from flour is listed before
        // flour from grain, the first pass adds flour, the second bread, and the third finds
        // nothing and ends. The set only grows and there are finitely many goods, so the loop must
        // stop.
        do
        {
            grew = false;
            foreach (var (_, factory) in factories)
            {
                // Inputs that are not island goods count as present. A factory that consumes
                // nothing passes too, since All is true for an empty list, and so its products
                // count as makeable from the start.
                if (factory.Consumes.All(c => !IsIslandGood(c.Resource) || producible.Contains(c.Resource)))
                {
                    foreach (var product in factory.Produces)
                    {
                        // The compound assignment evaluates its right side in each case; a
                        // short-circuiting || would stop adding products after the first new one.
                        grew |= producible.Add(product.Resource);
                    }
                }
            }
        }
        while (grew);

        // A good that no definition makes at all most likely lost its maker's file; say so, since
        // the goods made from it then fail as well and would hide where the fault starts.
        var harvesters = entities.SelectMany(e => e.Components).OfType<Harvester>().ToList();
        // Goods that some definition claims to make, whether or not its inputs can be had. This
        // decides only the wording of the fault, not whether there is one.
        var made = factories.SelectMany(f => f.Factory.Produces).Select(p => p.Resource)
            .Concat(harvesters.Where(h => h.IsHarvester).Select(h => h.HarvestedResource))
            .Concat(harvesters.Where(h => h.IsGatherer).Select(h => h.GatheredResource))
            .ToHashSet();
        foreach (var (resource, at) in firstUse)
        {
            if (!producible.Contains(resource))
            {
                Add(at, ContentRules.UNPRODUCIBLE, resource.ToString(), made.Contains(resource)
                    ? resource + " is needed but no building makes it from a raw source"
                    : resource + " is needed but no building makes it at all (is the definition of its maker missing?)");
            }
        }

        // Each factory reports its own product, so two goods made only from each other give two
        // faults, one at each building.
        foreach (var (entity, factory) in factories)
        {
            foreach (var product in factory.Produces.Where(p => !producible.Contains(p.Resource)))
            {
                if (ReachesItself(product.Resource, factories, producible))
                {
                    var at = Where(entity, ComponentPath(entity, factory) + ".Produces");
                    Add(at, ContentRules.LOOP, product.Resource.ToString(), product.Resource + " is only made from goods that need " + product.Resource + " themselves");
                }
            }
        }
    }

    /// <summary>
    /// Walks forward from the good to what is made with it, and on from there, until it meets the
    /// good again. With flour needed for dough and dough for flour, starting at flour reaches dough
    /// and then flour, so the answer is true. A good that merely depends on such a loop never comes
    /// back to itself and gives false.
    /// </summary>
    private static bool ReachesItself(EnumResource start, List<(GameEntityData Entity, Factory Factory)> factories, HashSet<EnumResource> producible)
    {
        var seen = new HashSet<EnumResource>();
        var open = new Stack<EnumResource>();
        open.Push(start);
        while (open.Count > 0)
        {
            var input = open.Pop();
            foreach (var (_, factory) in factories)
            {
                if (!factory.Consumes.Any(c => c.Resource == input))
                {
                    continue;
                }

                // Products that can be made are passed over: they have a working chain elsewhere,
                // so they are no link in a closed loop.
                foreach (var product in factory.Produces.Where(p => !producible.Contains(p.Resource)))
                {
                    if (product.Resource == start)
                    {
                        return true;
                    }

                    // Each product is pushed once; without this, a loop that does not pass through
                    // the start would keep the search running for ever.
                    if (seen.Add(product.Resource))
                    {
                        open.Push(product.Resource);
                    }
                }
            }
        }

        return false;
    }

    private void CheckEntity(GameEntityData entity)
    {
        CheckRepeats(Where(entity, ".Cost"), entity.Identifier, entity.Cost.Select(c => c.Resource));
        // Stays null for a building without storage; CheckBuffer then reports each island good as
        // having no line. With several storages only the first is looked at.
        var storage = entity.Components.OfType<InternalStorage>().FirstOrDefault();
        foreach (var component in entity.Components)
        {
            var path = ComponentPath(entity, component);
            // Tested apart from the switch, so a timed component still gets its own case below.
            // The negated comparison also catches a floating-point NaN, which a test for 0 or less
            // would let through.
            if (component is GameTimeComponent timed && !(timed.Cooldown > 0))
            {
                Add(Where(entity, path + ".Cooldown"), ContentRules.COOLDOWN, entity.Identifier, "the cooldown must be above 0, not " + timed.Cooldown.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            switch (component)
            {
                case IHasWorkRange ranged:
                    CheckRange(entity, path, ranged);
                    break;
                case Factory factory:
                    CheckRepeats(Where(entity, path + ".Consumes"), entity.Identifier, factory.Consumes.Select(c => c.Resource));
                    foreach (var input in factory.Consumes)
                    {
                        // The buffer must hold the goods of one whole production: 2 of an input at
                        // 3 conversions per production needs a line with a cap of at least 6.
                        CheckBuffer(entity, path + ".Consumes", storage, input.Resource, input.Amount * factory.ConversionsPerProduction, isInput: true);
                    }

                    foreach (var output in factory.Produces)
                    {
                        CheckBuffer(entity, path + ".Produces", storage, output.Resource, output.Amount * factory.ConversionsPerProduction, isInput: false);
                    }

                    break;
                case Shipyard shipyard:
                    CheckShipyard(entity, path, storage, shipyard);
                    break;
                case Barrack barrack:
                    CheckBuffer(entity, path + ".ConsumedResource", storage, barrack.ConsumedResource.Resource, barrack.ConsumedResource.Amount, isInput: true);
                    CheckUnitDefined(entity, path + ".ConsumedUnit", barrack.ConsumedUnit);
                    CheckUnitDefined(entity, path + ".ProducedUnit", barrack.ProducedUnit);
                    break;
            }
        }
    }

    // The shipyard takes whatever of a material its buffer holds, so a line of any size will do,
    // but every material of every ship it offers needs one, or the order never completes.
    private void CheckShipyard(GameEntityData entity, string path, InternalStorage? storage, Shipyard shipyard)
    {
        for (var i = 0; i < shipyard.AvailableShips.Count; i++)
        {
            var type = shipyard.AvailableShips[i];
            var at = path + ".AvailableShips[" + i + "]";
            // An undefined ship has no build cost to look into, so the rest of its checks are
            // skipped. One that is defined but cannot be built still has its materials checked.
            if (!definedShips.TryGetValue(type, out var ship))
            {
                Add(Where(entity, at), ContentRules.MISSING_DEFINITION, type.ToString(), "the ship " + type + " has no definition in data/ships");
                continue;
            }

            if (!ship.CanBeBuilt)
            {
                Add(Where(entity, at), ContentRules.UNPRODUCIBLE, type.ToString(), "the ship " + type + " cannot be built, so no shipyard may offer it");
            }

            foreach (var material in ship.BuildCost)
            {
                // The amount 1 asks only that the line exists and its cap is not 0. The fault
                // points at the ship's entry in the shipyard, and its text names the material.
                CheckBuffer(entity, at, storage, material.Resource, 1, isInput: true);
            }
        }
    }

    private void NoteShipUses(IReadOnlyList<ShipData> ships)
    {
        foreach (var ship in ships)
        {
            for (var i = 0; i < ship.BuildCost.Count; i++)
            {
                NoteUse(ship.BuildCost[i].Resource, Where(typeof(ShipData), ship.Type.ToString(), ".BuildCost[" + i + "].Resource"));
            }
        }
    }

    /// <summary>
    /// The counterpart of CheckShipyard: that one looks from the yards to the ships, this one finds
    /// buildable ships that no yard offers. Ships marked as not buildable are exempt.
    /// </summary>
    private void CheckShipsBuilt(IReadOnlyList<GameEntityData> entities, IReadOnlyList<ShipData> ships)
    {
        var offered = entities.SelectMany(entity => entity.Components.OfType<Shipyard>()).SelectMany(yard => yard.AvailableShips).ToHashSet();
        foreach (var ship in ships.Where(ship => ship.CanBeBuilt && !offered.Contains(ship.Type)))
        {
            Add(Where(typeof(ShipData), ship.Type.ToString(), ".Type"), ContentRules.UNPRODUCIBLE, ship.Type.ToString(), "no shipyard builds the ship " + ship.Type);
        }
    }

    /// <summary>
    /// Stays silent when the catalogue cannot be loaded, so it depends on Run also calling
    /// CheckSprites; without that call a broken catalogue would go unreported.
    /// </summary>
    private void CheckShipSprites(IReadOnlyList<ShipData> ships)
    {
        IconCatalog catalog;
        try
        {
            catalog = IconCatalog.Load(contentFolder);
        }
        catch (ContentLoadException)
        {
            // Reported once already, with the other sprites.
            return;
        }

        foreach (var ship in ships)
        {
            CheckSprite(catalog, Where(typeof(ShipData), ship.Type.ToString(), ".Icon"), ship.Icon);
        }
    }

    /// <summary>
    /// None stands for no unit and passes. The set holds the types of the loaded unit definitions,
    /// so Run must fill it first.
    /// </summary>
    private void CheckUnitDefined(GameEntityData entity, string path, EnumUnit unit)
    {
        if (unit != EnumUnit.None && !definedUnits.Contains(unit))
        {
            Add(Where(entity, path), ContentRules.MISSING_DEFINITION, unit.ToString(), "the unit " + unit + " has no definition in data/units");
        }
    }

    /// <summary>
    /// WorkRange decides what is allowed, while the messages quote the constants of this class; if
    /// the limits ever differ between the two, the text would mislead. Both values are tested, so
    /// one component can give two faults.
    /// </summary>
    private void CheckRange(GameEntityData entity, string path, IHasWorkRange ranged)
    {
        if (!WorkRange.IsRangeWithinLimits(ranged.Range))
        {
            Add(Where(entity, path + ".Range"), ContentRules.RANGE, entity.Identifier, "the range must be 0 to " + MAX_RANGE + ", not " + ranged.Range);
        }

        if (!WorkRange.IsCornerCuttingWithinLimits(ranged.RangeCornerCutting))
        {
            Add(Where(entity, path + ".RangeCornerCutting"), ContentRules.RANGE, entity.Identifier, "the corner cutting must be 0 to " + MAX_CORNER_CUTTING + ", not " + ranged.RangeCornerCutting);
        }
    }

    /// <summary>
    /// Grouping gives one fault per repeated good however often it occurs: wood listed three times
    /// is reported once. An empty list reports nothing.
    /// </summary>
    private void CheckRepeats((string File, string Path) at, string owner, IEnumerable<EnumResource> resources)
    {
        foreach (var repeated in resources.GroupBy(r => r).Where(g => g.Count() > 1).Select(g => g.Key))
        {
            Add(at, ContentRules.REPEATED_RESOURCE, owner, repeated + " is listed more than once");
        }
    }

    /// <summary>
    /// Faults when the building lacks a line for the good, or when the line's cap is below the
    /// amount: a cap of 5 for 6 is a fault, a cap of 6 is enough. The subject joins building and
    /// good, so each pair can be told apart.
    /// </summary>
    private void CheckBuffer(GameEntityData entity, string path, InternalStorage? storage, EnumResource resource, int amount, bool isInput)
    {
        if (!IsIslandGood(resource))
        {
            return;
        }

        // A missing storage makes the list null and so the line null, which ends in the same fault
        // as a missing line.
        var lines = isInput ? storage?.InputResourceList : storage?.OutputResourceList;
        var buffer = isInput ? nameof(InternalStorage.InputResourceList) : nameof(InternalStorage.OutputResourceList);
        var line = lines?.FirstOrDefault(l => l.Resource == resource);
        if (line is null)
        {
            Add(Where(entity, path), ContentRules.BUFFER, entity.Identifier + "/" + resource, resource + " has no line in the building's " + buffer);
        }
        else if (line.Cap < amount)
        {
            Add(Where(entity, path), ContentRules.BUFFER, entity.Identifier + "/" + resource, resource + " needs room for " + amount + " in the " + buffer + ", which holds " + line.Cap);
        }
    }

    private void CheckUnit(UnitData unit)
    {
        var name = unit.Type.ToString();
        CheckRepeats(Where(typeof(UnitData), name, ".Cost"), name, unit.Cost.Select(c => c.Resource));
        // Each of the three conditions alone rules out damage: no MaxDamage, no Accuracy, or no
        // strike phase to act in. They share one fault, so a unit that fails several is still
        // reported once.
        if (unit.MaxDamage <= 0 || !(unit.Accuracy > 0) || !(unit.FirstStrike || unit.NormalStrike || unit.LastStrike))
        {
            Add(Where(typeof(UnitData), name), ContentRules.NO_DAMAGE, name, name + " can never deal damage: it needs a MaxDamage and an Accuracy above 0 and at least one strike");
        }
    }

    private void CheckTiers(IReadOnlyList<GameEntityData> entities, IReadOnlyList<PopulationTierData> tiers)
    {
        // Gathers the flags of all emitters into one value before the tiers are looked at.
        // Emitters count here even if their goods cannot be made; that is left to the production
        // rule.
        var emitted = EnumFieldFlag.None;
        foreach (var component in entities.SelectMany(e => e.Components))
        {
            var flags = component switch
            {
                EffectEmitter emitter => emitter.EmittedFlags,
                EffectEmitterWithCost emitter => emitter.EmittedFlags,
                _ => [],
            };
            foreach (var flag in flags)
            {
                emitted |= flag;
            }
        }

        // Walks the enumeration rather than the definitions, as a tier without a file would
        // otherwise never be noticed. Both need groups are reported, with subjects of the same
        // tier/group form as for a defined tier whose group is empty.
        foreach (var missing in Enum.GetValues<EnumPopulationTier>().Where(t => !tiers.Any(d => d.Tier == t)))
        {
            foreach (var group in new[] { nameof(PopulationTierData.BasicNeeds), nameof(PopulationTierData.LuxuryNeeds) })
            {
                Add((tiersFolder, "$"), ContentRules.MISSING_NEEDS, missing + "/" + group, missing + " has no definition, so no " + group);
            }
        }

        foreach (var tier in tiers)
        {
            var name = tier.Tier.ToString();
            foreach (var (group, needs) in Needs(tier))
            {
                var at = Where(typeof(PopulationTierData), name, "." + group);
                // A group is empty only when it has neither goods nor services; one entry of
                // either sort is enough.
                if (needs.ConsumedResources.Count == 0 && needs.Effects.Count == 0)
                {
                    Add(at, ContentRules.MISSING_NEEDS, name + "/" + group, name + " has no " + group);
                }

                CheckRepeats(Where(typeof(PopulationTierData), name, "." + group + ".ConsumedResources"), name, needs.ConsumedResources.Select(c => c.ConsumedResource));
                for (var i = 0; i < needs.Effects.Count; i++)
                {
                    var flag = needs.Effects[i].Flag;
                    // Requires each bit of the flag, not just some of them. For a flag with bits 2
                    // and 4, emitted bits of 2 alone leave 2, which is not 6, so it is a fault.
                    // The bits may come from different buildings.
                    if ((emitted & flag) != flag)
                    {
                        Add(Where(typeof(PopulationTierData), name, "." + group + ".Effects[" + i + "].Flag"), ContentRules.UNSERVED_SERVICE, flag.ToString(), name + " wants " + flag + " but no building emits it");
                    }
                }
            }
        }
    }

    // A need that unlocks only after its tier could have grown is one the player cannot meet while
    // the houses wait for it: for each good and service, find the earliest progress at which the
    // whole chain behind it, fields and inputs included, can be built.
    private void CheckNeedsInTime(IReadOnlyList<GameEntityData> entities, IReadOnlyList<PopulationTierData> tiers)
    {
        // Goods come first because a service that consumes one is no earlier than its supply.
        var earliest = EarliestGoods(entities);
        var services = new Dictionary<EnumFieldFlag, Progress>();
        foreach (var entity in entities)
        {
            foreach (var component in entity.Components)
            {
                // An emitter with a cost whose amount is 0 or less is treated as consuming
                // nothing, so only its own unlock counts.
                var (flags, consumed) = component switch
                {
                    EffectEmitter emitter => (emitter.EmittedFlags, EnumResource.None),
                    EffectEmitterWithCost emitter => (emitter.EmittedFlags, emitter.Consumes.Amount > 0 ? emitter.Consumes.Resource : EnumResource.None),
                    _ => ((IReadOnlyList<EnumFieldFlag>)[], EnumResource.None),
                };
                var at = Progress.Of(entity);
                if (IsIslandGood(consumed))
                {
                    if (!earliest.TryGetValue(consumed, out var supply))
                    {
                        // Never running; the unproducible rule reports the good.
                        continue;
                    }

                    // The service needs both the building and its supply, so the later of the two
                    // counts; across several emitters of one flag, the earliest then wins.
                    at = Progress.Max(at, supply);
                }

                foreach (var flag in flags)
                {
                    services[flag] = services.TryGetValue(flag, out var known) ? Progress.Min(known, at) : at;
                }
            }
        }

        // The population one tier can be expected to reach: 10 people per house gives 10 * 20 =
        // 200. A tier without a definition falls back to the default that a new PopulationTierData
        // carries.
        int Reach(EnumPopulationTier tier) =>
            (tiers.FirstOrDefault(t => t.Tier == tier)?.PopulationPerHouse ?? new PopulationTierData { Tier = tier }.PopulationPerHouse) * REACHABLE_HOUSES;

        foreach (var tier in tiers)
        {
            var name = tier.Tier.ToString();
            foreach (var (group, needs) in Needs(tier))
            {
                for (var i = 0; i < needs.ConsumedResources.Count; i++)
                {
                    var good = needs.ConsumedResources[i].ConsumedResource;
                    // A good without an earliest progress cannot be made at all and is left to the
                    // production rule. The reach passed on is that of the tier that unlocks the
                    // chain, not of the tier that has the need.
                    if (IsIslandGood(good) && earliest.TryGetValue(good, out var ready))
                    {
                        CheckInTime(tier.Tier, ready, Reach(ready.Tier), good.ToString(), Where(typeof(PopulationTierData), name, "." + group + ".ConsumedResources[" + i + "].ConsumedResource"));
                    }
                }

                for (var i = 0; i < needs.Effects.Count; i++)
                {
                    var flag = needs.Effects[i].Flag;
                    if (services.TryGetValue(flag, out var ready))
                    {
                        CheckInTime(tier.Tier, ready, Reach(ready.Tier), flag.ToString(), Where(typeof(PopulationTierData), name, "." + group + ".Effects[" + i + "].Flag"));
                    }
                }
            }
        }
    }

    /// <summary>
    /// A need is late in two ways: its chain unlocks at a later tier, or it asks more of its tier
    /// than the houses hold. With a reach of 200, an unlock at 200 passes and one at 201 is a
    /// fault, even when it belongs to an earlier tier. If both apply, the text gives the later tier
    /// as the reason.
    /// </summary>
    private void CheckInTime(EnumPopulationTier tier, Progress ready, int reach, string need, (string File, string Path) at)
    {
        if (ready.Tier > tier || ready.Amount > reach)
        {
            var why = ready.Tier > tier ? "a later tier" : "more than the " + reach + " its houses can hold";
            Add(at, ContentRules.LATE_NEED, tier + "/" + need, tier + " needs " + need + ", which can be built only once " + ready.Tier + " have reached " + ready.Amount + ", " + why);
        }
    }

    // Mirrors the production rule, but keeps for each good the cheapest unlock of a chain that makes it.
    private static Dictionary<EnumResource, Progress> EarliestGoods(IReadOnlyList<GameEntityData> entities)
    {
        // For each grown good, the earliest unlock among the definitions that provide it. This is
        // complete before the loop below starts, which only reads it.
        var fields = new Dictionary<EnumResource, Progress>();
        foreach (var entity in entities)
        {
            foreach (var component in entity.Components)
            {
                var grows = component switch
                {
                    ResourceField field => field.ResourceType,
                    Resource spot => spot.ResourceType,
                    _ => EnumResource.None,
                };
                if (grows != EnumResource.None)
                {
                    var at = Progress.Of(entity);
                    fields[grows] = fields.TryGetValue(grows, out var known) ? Progress.Min(known, at) : at;
                }
            }
        }

        var earliest = new Dictionary<EnumResource, Progress>();
        // Records a progress only if it is strictly earlier than the known one, and tells whether
        // it did. Treating an equal one as no change is what lets the outer loop end: values only
        // fall, and each is the unlock of some definition.
        bool Offer(EnumResource good, Progress at)
        {
            if (earliest.TryGetValue(good, out var known) && known.CompareTo(at) <= 0)
            {
                return false;
            }

            earliest[good] = at;
            return true;
        }

        bool changed;
        // A good may become cheaper after goods made from it were already rated. If a second,
        // earlier source of an input turns up late in one pass, the next pass lowers the products
        // too, so passes go on until none changes anything.
        do
        {
            changed = false;
            foreach (var entity in entities)
            {
                var unlock = Progress.Of(entity);
                foreach (var component in entity.Components)
                {
                    switch (component)
                    {
                        case Harvester harvester:
                            if (harvester.IsHarvester)
                            {
                                foreach (var (good, field) in fields.Where(f => ResourceMethods.Matches(harvester.HarvestedResource, f.Key)))
                                {
                                    // Harvesting needs both the harvester and the field, so the
                                    // later unlock of the two counts.
                                    changed |= Offer(good, Progress.Max(unlock, field));
                                }
                            }

                            if (harvester.IsGatherer && IsIslandGood(harvester.GatheredResource))
                            {
                                changed |= Offer(harvester.GatheredResource, unlock);
                            }

                            break;
                        case Factory factory:
                            var at = unlock;
                            var ready = true;
                            foreach (var input in factory.Consumes.Where(c => IsIslandGood(c.Resource)))
                            {
                                // A missing input leaves supply at its default value. That does no
                                // harm, as ready is then false and the progress worked out here is
                                // thrown away; a later pass tries the factory again.
                                ready &= earliest.TryGetValue(input.Resource, out var supply);
                                at = Progress.Max(at, supply);
                            }

                            if (ready)
                            {
                                foreach (var product in factory.Produces.Where(p => IsIslandGood(p.Resource)))
                                {
                                    changed |= Offer(product.Resource, at);
                                }
                            }

                            break;
                    }
                }
            }
        }
        while (changed);

        return earliest;
    }

    // How far a game must have come: the highest population a tier has reached. A later tier is
    // always further on than any amount of an earlier one.
    private readonly record struct Progress(EnumPopulationTier Tier, int Amount) : IComparable<Progress>
    {
        /// <summary>
        /// A negative unlock amount counts as 0, so it cannot rank below a building that is
        /// available from the start.
        /// </summary>
        public static Progress Of(GameEntityData entity) => new(entity.UnlockTier, Math.Max(0, entity.UnlockAmount));

        public static Progress Max(Progress a, Progress b) => a.CompareTo(b) >= 0 ? a : b;

        public static Progress Min(Progress a, Progress b) => a.CompareTo(b) <= 0 ? a : b;

        /// <summary>
        /// Compares the tier first and the amount only within one tier, so a second tier at 0 ranks
        /// after a first tier at 5000. Tiers compare by their numeric value, so the enumeration
        /// must list them in the order they are reached.
        /// </summary>
        public int CompareTo(Progress other) => Tier != other.Tier ? Tier.CompareTo(other.Tier) : Amount.CompareTo(other.Amount);
    }

    private void CheckSprites(IReadOnlyList<GameEntityData> entities, IReadOnlyList<UnitData> units)
    {
        IconCatalog catalog;
        try
        {
            catalog = IconCatalog.Load(contentFolder);
        }
        catch (ContentLoadException ex)
        {
            // Uses the same translation as errors of the main load. Without a catalogue no
            // reference can be looked up, so the method ends after these.
            foreach (var error in ex.Errors)
            {
                faults.Add(FromLoadError(error));
            }

            return;
        }

        foreach (var entity in entities)
        {
            CheckSprite(catalog, Where(entity, ".Icon"), entity.Icon);
            CheckSprite(catalog, Where(entity, ".BuildingPreview"), entity.BuildingPreview);
        }

        foreach (var unit in units)
        {
            var name = unit.Type.ToString();
            CheckSprite(catalog, Where(typeof(UnitData), name, ".Icon"), unit.Icon);
            CheckSprite(catalog, Where(typeof(UnitData), name, ".WeaponIcon"), unit.WeaponIcon);
        }

        // Goods have no definition that could name an icon, so its name is built from the good, as
        // in resources/Wood, and a missing one is reported where the good is first used.
        foreach (var (resource, at) in firstUse)
        {
            CheckSprite(catalog, at, "resources/" + resource);
        }
    }

    /// <summary>
    /// An empty reference means that no sprite was asked for and passes; the reference must not be
    /// null, as its length is read first.
    /// </summary>
    private void CheckSprite(IconCatalog catalog, (string File, string Path) at, string reference)
    {
        if (reference.Length > 0 && catalog.FilePath(reference) is null)
        {
            Add(at, ContentRules.MISSING_SPRITE, reference, "the sprite " + reference + " is not in " + IconCatalog.FILE);
        }
    }

    private void CheckTranslations(IReadOnlyList<GameEntityData> entities, IReadOnlyList<UnitData> units, IReadOnlyList<ShipData> ships)
    {
        var languagesPath = Path.Combine(contentFolder, LANG_FOLDER, LanguageSettings.FILE_NAME);
        LanguageSettings settings;
        try
        {
            settings = LanguageSettings.Load(languagesPath);
        }
        catch (InvalidDataException ex)
        {
            // Without the language settings neither the list of tables nor the languages are
            // known, so one fault is recorded and no text is checked.
            faults.Add(new ContentFault(LANG_FOLDER + "/" + LanguageSettings.FILE_NAME, "$", ContentRules.LOAD, LanguageSettings.FILE_NAME, ex.Message));
            return;
        }

        // Each listed table is read once: checked line by line here, then looked into for keys.
        var tables = new Dictionary<string, Dictionary<string, string[]>>(StringComparer.Ordinal);
        foreach (var table in settings.Tables)
        {
            // A table that is missing or badly encoded gives null and is not stored. CheckKey then
            // reads it again through ReadTable, so its missing texts are still reported besides
            // the fault of the table.
            if (CheckTable(table, settings.AvailableLanguages.Count) is { } rows)
            {
                tables.TryAdd(table, rows);
            }
        }

        // Only buildable entities need texts, and each needs two: the identifier itself and the
        // identifier followed by Description, as in Mill and MillDescription.
        foreach (var entity in entities.Where(e => e.IsBuildable))
        {
            CheckKey(settings, tables, "Buildings", entity.Identifier, Where(entity, ".Identifier"));
            CheckKey(settings, tables, "Buildings", entity.Identifier + "Description", Where(entity, ".Identifier"));
        }

        foreach (var (resource, at) in firstUse)
        {
            CheckKey(settings, tables, "Ressources", resource.ToString(), at);
        }

        foreach (var unit in units)
        {
            CheckKey(settings, tables, "Battle", unit.Type.ToString(), Where(typeof(UnitData), unit.Type.ToString(), ".Type"));
        }

        foreach (var ship in ships)
        {
            var name = ship.Type.ToString();
            CheckKey(settings, tables, "Ships", name, Where(typeof(ShipData), name, ".Type"));
            CheckKey(settings, tables, "Ships", name + "Description", Where(typeof(ShipData), name, ".Type"));
        }

        // Keys the code builds at run time are listed by hand, since no definition names them.
        var dynamicKeys = Path.Combine(contentFolder, LANG_FOLDER, DYNAMIC_KEYS_FILE);
        if (File.Exists(dynamicKeys))
        {
            var lines = File.ReadAllLines(dynamicKeys);
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].Trim();
                // Splits at the first slash, so Ui/Start/Title means the key Start/Title in the
                // table Ui. A line without a slash, or with nothing before it, is passed over in
                // silence.
                var slash = line.IndexOf('/', StringComparison.Ordinal);
                if (line.Length > 0 && !line.StartsWith('#') && slash > 0)
                {
                    CheckKey(settings, tables, line[..slash], line[(slash + 1)..], (LANG_FOLDER + "/" + DYNAMIC_KEYS_FILE, "line " + (i + 1)));
                }
            }
        }
    }

    /// <summary>
    /// Adds one fault per language that lacks the text. The faults share a subject, table/key, and
    /// differ only in the language named in the message.
    /// </summary>
    private void CheckKey(LanguageSettings settings, Dictionary<string, Dictionary<string, string[]>> tables, string table, string key, (string File, string Path) at)
    {
        // Reached for a table that the settings do not list or that CheckTable turned down. The
        // result is stored even when empty, so a missing file is looked for only once.
        if (!tables.TryGetValue(table, out var rows))
        {
            rows = ReadTable(table);
            tables.Add(table, rows);
        }

        rows.TryGetValue(key, out var row);
        // The header is the row whose first cell is key; it gives each language its column. In a
        // table without that row each language counts as missing.
        var header = rows.GetValueOrDefault("key");
        foreach (var language in settings.AvailableLanguages)
        {
            var column = header is null ? -1 : Array.IndexOf(header, language);
            // A text is missing if its row or the language's column is, if the row ends too early,
            // or if the cell is empty. With the second language in column 2, a row of two cells
            // has no text for it.
            if (row is null || column < 0 || column >= row.Length || row[column].Length == 0)
            {
                Add(at, ContentRules.MISSING_TRANSLATION, table + "/" + key, "the text " + key + " is missing from lang/" + table + ".csv in " + language);
            }
        }
    }

    // The game reads a table leniently (a broken line is skipped with a warning, a bad byte becomes a
    // replacement character); here each such line is a fault, so it is mended before it ships.
    // The table's rows by key (the first of a repeated key), or null when it is missing or not UTF-8.
    private Dictionary<string, string[]>? CheckTable(string table, int languages)
    {
        var file = LANG_FOLDER + "/" + table + ".csv";
        var path = Path.Combine(contentFolder, LANG_FOLDER, table + ".csv");
        if (!File.Exists(path))
        {
            Add((file, "$"), ContentRules.TRANSLATION_TABLE, table, "the translation table " + file + " listed in " + LanguageSettings.FILE_NAME + " is missing");
            return null;
        }

        string text;
        // Read as raw bytes so that the strict decoder below sees them; ReadAllText would quietly
        // turn bad bytes into replacement characters, and the position of the fault would be lost.
        var bytes = File.ReadAllBytes(path);
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException ex)
        {
            Add((file, "byte " + ex.Index), ContentRules.TRANSLATION_TABLE, table, "the file is not valid UTF-8 (at byte " + ex.Index + ")");
            return null;
        }

        var width = 1 + languages;
        // Holds the line number of each key, but only for lines that pass the quote and width
        // tests. The rows handed back also include faulty lines, so a key on a broken line can
        // still be looked up.
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        var byKey = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Decoding from bytes keeps a byte order mark. Left in place, it would stick to the first
        // cell, and CheckKey would not find the header under key.
        var rows = Helper.ParseCSV(text.TrimStart('\uFEFF'));
        // The raw lines are needed because parsed cells no longer show a stray quote. Row r is
        // taken to be line r, both here and in the line numbers reported, so the parser must yield
        // one row per line.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Length > 0)
            {
                byKey.TryAdd(row[0], row);
            }

            var at = (file, "line " + (r + 1));
            // A blank line parses to a single empty cell; it is let through rather than reported
            // for its width.
            if (row.Length == 1 && row[0].Length == 0)
            {
                continue;
            }

            // Quotes come in pairs on a sound line: a quoted cell with one doubled quote inside
            // has 4. This is tested before the width because an open quote also upsets the number
            // of cells, and one line should give one fault.
            if (r < lines.Length && lines[r].Count(c => c == '"') % 2 != 0)
            {
                Add(at, ContentRules.TRANSLATION_TABLE, table + " line " + (r + 1), "a quote is not closed on line " + (r + 1));
            }
            else if (row.Length != width)
            {
                Add(at, ContentRules.TRANSLATION_TABLE, table + " line " + (r + 1), "line " + (r + 1) + " has " + row.Length + " cells instead of " + width + " (the key and one per language)");
            }
            else if (!firstLine.TryAdd(row[0], r + 1))
            {
                Add(at, ContentRules.TRANSLATION_TABLE, table + "/" + row[0], "the key " + row[0] + " is on line " + firstLine[row[0]] + " already; the game keeps the first");
            }
        }

        return byKey;
    }

    /// <summary>
    /// The lenient reader for tables that CheckTable did not supply: it reports nothing, gives an
    /// empty result for a missing file and, like CheckTable, keeps the first row of a repeated key.
    /// </summary>
    private Dictionary<string, string[]> ReadTable(string table)
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var path = Path.Combine(contentFolder, LANG_FOLDER, table + ".csv");
        if (!File.Exists(path))
        {
            return rows;
        }

        foreach (var row in Helper.ParseCSV(File.ReadAllText(path)))
        {
            if (row.Length > 0)
            {
                rows.TryAdd(row[0], row);
            }
        }

        return rows;
    }
}
