/*
 * Sets up a small world in which derived test classes can run map generation and inspect the
 * outcome. The constructor registers the prefabs the generator places, among them a RecordingCamp
 * whose clones each enter a fresh CampCalls in one shared journal, read through Camps. Generate
 * fills a new island from settings whose seeded state makes the run repeatable, and Digest
 * condenses the result to a short string that two runs can be compared by.
 */
using System.Security.Cryptography;
using System.Text;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Tests.World;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

/// <summary>What a camp was asked during generation.</summary>
internal sealed class CampCalls
{
    public int? GuardedSectorID { get; set; }

    public List<(int IslandSize, int TotalCount)> Units { get; } = [];

    public List<int> Bosses { get; } = [];
}

/// <summary>Stands in for the enemy camp: notes each call in a journal shared with its template.</summary>
internal sealed class RecordingCamp : GameComponent, IGeneratedCamp
{
    /// <summary>
    /// This has to be the list handed to the template, because each clone enters its own record
    /// there when it is made.
    /// </summary>
    public List<CampCalls> Journal { get; set; } = [];

    public CampCalls Calls { get; private set; } = new();

    public int? GuardedSectorID
    {
        get => Calls.GuardedSectorID;
        set => Calls.GuardedSectorID = value;
    }

    public void GenerateUnits(int islandSize, int totalCount) => Calls.Units.Add((islandSize, totalCount));

    public void AddBoss(int islandSize) => Calls.Bosses.Add(islandSize);

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        // A fresh record for each clone keeps its calls apart from the template's and from other
        // camps'. It is entered in the journal at once, so a camp that is cloned but never called
        // still shows up, with empty lists.
        Calls = new CampCalls();
        Journal.Add(Calls);
    }
}

/// <summary>A scene with the generator and small stand-ins for the forest, the camp and the trading posts.</summary>
public abstract class GenerationTest : WorldTest
{
    /// <summary>
    /// The two kontor costs have no resource in common, so a cost seen in a test tells which of the
    /// two prefabs it came from.
    /// </summary>
    internal static readonly ResourceItem[] KontorCost = [new(EnumResource.Coin, 50), new(EnumResource.Wood, 20), new(EnumResource.Stone, 10)];
    internal static readonly ResourceItem[] AscensionKontorCost = [new(EnumResource.Plank, 7)];

    protected GenerationTest(bool withDefinitions = true, ScenePart more = ScenePart.None)
        : base(ScenePart.Ascension | ScenePart.Generator | more)
    {
        Generator = MapGenerator.Require;
        Ascension = AscensionManager.Require;
        if (withDefinitions)
        {
            var camp = new RecordingCamp { Journal = Camps };
            Prefabs.SetEntities(
            [
                new GameEntityData { Identifier = MapGenerator.FOREST, IsBuilding = false },
                new GameEntityData { Identifier = MapGenerator.SECTOR_CAMP, IsBuilding = false, Components = [camp] },
                new GameEntityData { Identifier = MapGenerator.KONTOR, Cost = KontorCost },
                new GameEntityData { Identifier = MapGenerator.KONTOR_WITH_ASCENSION, Cost = AscensionKontorCost },
            ]);
        }
    }

    protected MapGenerator Generator { get; }

    protected AscensionManager Ascension { get; }

    internal List<CampCalls> Camps { get; } = [];

    protected SeededRandom SharedRandom => Platform.Random;

    /// <summary>Settings with a generation state from <paramref name="seed"/> and the given size.</summary>
    protected static MapGeneratorSettings Settings(int seed, int size = 20)
    {
        // Equal seeds give equal states, and the map is square: size 20 makes 20 x 20 fields.
        var settings = new MapGeneratorSettings
        {
            MapGenerationRandomState = new SeededRandom(seed).State,
            MapSize = new GridCoordinate(size, size),
        };
        return settings;
    }

    protected Island Generate(MapGeneratorSettings? settings)
    {
        var island = new Island { Name = "Generated" };
        Generator.GenerateMap(island, settings);
        return island;
    }

    /// <summary>A short fingerprint of everything generation decides: fields, sectors, placements, camps, crops, start.</summary>
    protected static string Digest(Island island)
    {
        var text = new StringBuilder();
        island.ExecuteGridAction((coordinate, field) =>
        {
            text.Append(coordinate.x).Append(',').Append(coordinate.y).Append(':');
            if (field is null)
            {
                text.Append('-');
            }
            else
            {
                // A field without a sector is written as -1, and one without an object ends in an
                // empty part. Type and deposit go in as numbers, so renumbering either enum
                // changes the digest of an unchanged map.
                text.Append((int)field.Type).Append('/').Append((int)field.DepositType).Append('/').Append(field.Height)
                    .Append('/').Append(field.SectorID ?? -1).Append('/').Append(field.IsUnlocked ? 1 : 0).Append(field.IsRevealed ? 1 : 0)
                    .Append('/').Append(field.Object?.Prefab.Identifier);
                if (field.Object?.GameComponents.OfType<EnemyCamp>().FirstOrDefault() is { } camp)
                {
                    text.Append('#').Append(camp.GuardedSectorID).AppendJoin(',', camp.Units.Select(stack => stack.Type + "x" + stack.Count));
                }
            }

            text.Append(';');
        });
        // Sectors are written in the order the collection yields them, so a change in that order
        // alone also changes the digest.
        foreach (var sector in island.Sectors.Values)
        {
            text.Append('S').Append(sector.ID).Append('@').Append(sector.Center!.Coordinate).Append(sector.IsConquered ? 'c' : 'l')
                .Append(sector.FieldCount).Append('[').AppendJoin(',', sector.NeighbourIDs).Append(']');
        }

        text.Append("F[").AppendJoin(',', island.Fertilities).Append("]K").Append(island.StartCoordinate);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        // The first 8 bytes of the hash give 16 hexadecimal digits.
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    /// <summary>The distance of a field from the nearest edge of the map.</summary>
    protected static int EdgeDistance(GridCoordinate c, GridCoordinate size) =>
        Math.Min(Math.Min(c.x, c.y), Math.Min(size.x - 1 - c.x, size.y - 1 - c.y));
}
