using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.World;

namespace Archipel.Archipelago;

/// <summary>
/// The parameters an island is generated from, with the generator state that makes the result
/// repeatable and a second state for the map's decorations. Saved with the island.
/// </summary>
public sealed class MapGeneratorSettings : IJsonSerializableObject
{
    public const float DEFAULT_WATER_BORDER_SIZE = 3.5f;

    // Deposits that sit at the foot of a mountain face; the others go to grass, beach or water.
    private static readonly EnumDeposit[] MountainDeposits =
    [
        EnumDeposit.Copper, EnumDeposit.Coal, EnumDeposit.Halite, EnumDeposit.Iron, EnumDeposit.Gold, EnumDeposit.Gemstone, EnumDeposit.Marble,
    ];

    private static readonly EnumDeposit[] OffMountainDeposits = [EnumDeposit.Clay, EnumDeposit.Reef, EnumDeposit.Salpetre];

    /// <summary>A record with the defaults and two fresh, different generator states.</summary>
    public MapGeneratorSettings()
    {
        // Two records made in the same millisecond must still differ, hence the scene's counter.
        var scene = Scene.Current;
        var counter = scene?.ClassState<SeedCounter>();
        var made = counter is null ? 0 : counter.Count++;
        var seed = MixSeed(scene?.Platform.WorldSeed ?? Environment.TickCount, made);

        // A private generator yields exactly the state the shared one would after seeding,
        // without touching the shared sequence. The rendering seed differs by one, so the two
        // states can never be equal.
        MapGenerationRandomState = new SeededRandom(seed).State;
        MapRenderingRandomState = new SeededRandom(unchecked(seed + 1)).State;
    }

    /// <summary>Generator state at the start of generation.</summary>
    public RandomState MapGenerationRandomState { get; set; }

    /// <summary>Generator state the map uses for its decorations.</summary>
    public RandomState MapRenderingRandomState { get; set; }

    public GridCoordinate MapSize { get; set; } = new(20, 20);

    public int MountainCount { get; set; } = 1;

    /// <summary>Growth steps per mountain.</summary>
    public int MountainSize { get; set; } = 6;

    /// <summary>Depth of the ragged coast in fields; not saved.</summary>
    public float WaterBorderSize { get; set; } = DEFAULT_WATER_BORDER_SIZE;

    public int FertilityTypeCount { get; set; } = 2;

    /// <summary>Preferred fertilities, drawn from before any other.</summary>
    public InsertionOrderedSet<EnumFertility> FertilityPool { get; } = new([EnumFertility.Potatoes, EnumFertility.Linseed]);

    /// <summary>Deposit spots beyond one per kind.</summary>
    public int DepositExtraCount { get; set; }

    public int DepositTypeCount { get; set; } = 1;

    /// <summary>Preferred deposit kinds, drawn from before any other.</summary>
    public InsertionOrderedSet<EnumDeposit> DepositPool { get; } = new([EnumDeposit.Copper]);

    /// <summary>Edge of a sector cell in fields.</summary>
    public int SectorSize { get; set; } = 4;

    /// <summary>Fields unlocked around the start.</summary>
    public int SectorMinimumUnlockedFields { get; set; } = 60;

    /// <summary>Camp strength nearest the start.</summary>
    public int SectorMinimumUnitStrength { get; set; } = 2;

    /// <summary>
    /// Camp strength farthest from the start: enough that the boss camp outlasts a full attack of
    /// militia and needs trained units, while the mountain sectors a ring or two out stay within
    /// militia's reach (content/README.md has the figures).
    /// </summary>
    public int SectorMaximumUnitStrength { get; set; } = 165;

    /// <summary>
    /// True when the mountains may be too few for the deposit spots bought: the island search warns
    /// before the player pays for spots that cannot be placed.
    /// </summary>
    public bool MayBeTooFewMountains()
    {
        if (DepositTypeCount <= 0)
        {
            return false;
        }

        if (DepositPool.Count >= DepositTypeCount && !DepositPool.Any(MountainDeposits.Contains))
        {
            return false;
        }

        var needed = DepositTypeCount + DepositExtraCount;
        foreach (var deposit in OffMountainDeposits)
        {
            if (DepositPool.Contains(deposit))
            {
                needed -= 1 + (DepositExtraCount / DepositTypeCount);
            }
        }

        return MountainCount < needed;
    }

    // Record layout (an island's "MapSettings"), in this order; every key is required:
    //   "MapGenerationRandomState": string   compact JSON {"s0","s1","s2","s3"} of 32-bit ints
    //   "MapRenderingRandomState": string    the same
    //   "MapSize": {"x", "y"}
    //   "MountainCount", "MountainSize", "FertilityTypeCount": int
    //   "FertilityPool": [int, ...]          EnumFertility values, in pool order
    //   "DepositExtraCount", "DepositTypeCount": int
    //   "DepositPool": [int, ...]            EnumDeposit values, in pool order
    //   "SectorSize", "SectorMinimumUnlockedFields", "SectorMinimumUnitStrength", "SectorMaximumUnitStrength": int
    // The coast depth is not stored; a loaded record has the default.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteString("MapGenerationRandomState", StateToText(MapGenerationRandomState));
        writer.WriteString("MapRenderingRandomState", StateToText(MapRenderingRandomState));
        writer.WriteVector2Int("MapSize", MapSize);
        writer.WriteNumber("MountainCount", MountainCount);
        writer.WriteNumber("MountainSize", MountainSize);
        writer.WriteNumber("FertilityTypeCount", FertilityTypeCount);
        writer.WriteArray("FertilityPool", FertilityPool, fertility => (int)fertility);
        writer.WriteNumber("DepositExtraCount", DepositExtraCount);
        writer.WriteNumber("DepositTypeCount", DepositTypeCount);
        writer.WriteArray("DepositPool", DepositPool, deposit => (int)deposit);
        writer.WriteNumber("SectorSize", SectorSize);
        writer.WriteNumber("SectorMinimumUnlockedFields", SectorMinimumUnlockedFields);
        writer.WriteNumber("SectorMinimumUnitStrength", SectorMinimumUnitStrength);
        writer.WriteNumber("SectorMaximumUnitStrength", SectorMaximumUnitStrength);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);

        // Everything is read before anything is assigned, so a broken record leaves this one as it was.
        var generation = StateFromText(json, "MapGenerationRandomState");
        var rendering = StateFromText(json, "MapRenderingRandomState");
        var size = json["MapSize"].AsVector2Int();
        var mountainCount = json.AsValue<int>("MountainCount");
        var mountainSize = json.AsValue<int>("MountainSize");
        var fertilityTypeCount = json.AsValue<int>("FertilityTypeCount");
        var fertilities = EnumValues<EnumFertility>(json, "FertilityPool");
        var depositExtraCount = json.AsValue<int>("DepositExtraCount");
        var depositTypeCount = json.AsValue<int>("DepositTypeCount");
        var deposits = EnumValues<EnumDeposit>(json, "DepositPool");
        var sectorSize = json.AsValue<int>("SectorSize");
        var minimumUnlocked = json.AsValue<int>("SectorMinimumUnlockedFields");
        var minimumStrength = json.AsValue<int>("SectorMinimumUnitStrength");
        var maximumStrength = json.AsValue<int>("SectorMaximumUnitStrength");

        MapGenerationRandomState = generation;
        MapRenderingRandomState = rendering;
        MapSize = size;
        MountainCount = mountainCount;
        MountainSize = mountainSize;
        WaterBorderSize = DEFAULT_WATER_BORDER_SIZE;
        FertilityTypeCount = fertilityTypeCount;
        FertilityPool.Clear();
        foreach (var fertility in fertilities)
        {
            FertilityPool.Add(fertility);
        }

        DepositExtraCount = depositExtraCount;
        DepositTypeCount = depositTypeCount;
        DepositPool.Clear();
        foreach (var deposit in deposits)
        {
            DepositPool.Add(deposit);
        }

        SectorSize = sectorSize;
        SectorMinimumUnlockedFields = minimumUnlocked;
        SectorMinimumUnitStrength = minimumStrength;
        SectorMaximumUnitStrength = maximumStrength;
    }

    /// <summary>The compact JSON text a random state is saved as.</summary>
    public static string StateToText(RandomState state)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("s0", state.S0);
            writer.WriteNumber("s1", state.S1);
            writer.WriteNumber("s2", state.S2);
            writer.WriteNumber("s3", state.S3);
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static RandomState StateFromText(JsonObject json, string key)
    {
        var text = json.AsValue<string>(key);
        JsonNode? parsed;
        try
        {
            parsed = JsonNode.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new SaveFileException(key + " is not a random state: " + ex.Message, location: json.GetPath() + "." + key, innerException: ex);
        }

        if (parsed is not JsonObject state)
        {
            throw new SaveFileException(key + " is not a random state object", location: json.GetPath() + "." + key);
        }

        return new RandomState(state.AsValue<int>("s0"), state.AsValue<int>("s1"), state.AsValue<int>("s2"), state.AsValue<int>("s3"));
    }

    private static List<T> EnumValues<T>(JsonObject json, string key)
        where T : struct, Enum
    {
        var values = new List<T>();
        foreach (var number in json.DeserializeArray<int>(key))
        {
            var value = (T)(object)number;
            if (!Enum.IsDefined(value))
            {
                throw new SaveFileException(key + " holds " + number + ", which is no " + typeof(T).Name, location: json.GetPath() + "." + key);
            }

            values.Add(value);
        }

        return values;
    }

    // Spreads the counter over the whole word, so neighbouring ticks and counters do not collide.
    private static int MixSeed(int tick, int made)
    {
        unchecked
        {
            var h = (uint)tick ^ ((uint)made * 0x9E3779B9u);
            h ^= h >> 16;
            h *= 0x85EBCA6Bu;
            h ^= h >> 13;
            return (int)h;
        }
    }

    private sealed class SeedCounter
    {
        public int Count;
    }
}
