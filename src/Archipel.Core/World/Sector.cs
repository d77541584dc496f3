using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;

namespace Archipel.World;

/// <summary>
/// A region of an island taken over as a whole: locked and fogged until its camp is beaten, then
/// unlocked and revealed together with the ring of sectors around it.
/// </summary>
public sealed class Sector : IJsonSerializableObject
{
    private readonly List<GridField> fields = [];
    private readonly List<int> neighbourIDs = [];

    public Sector(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        Island = island;
    }

    public Sector(Island island, int id, GridField center)
        : this(island)
    {
        ID = id;
        Center = center;
    }

    public Island Island { get; }

    public GridField? Center { get; set; }

    public IReadOnlyList<GridField> Fields => fields;

    public int ID { get; private set; }

    public IReadOnlyList<int> NeighbourIDs => neighbourIDs;

    public bool IsConquered { get; private set; } = true;

    public bool IsRevealed { get; private set; } = true;

    /// <summary>Generation's scratch distance to the boss sector; never saved.</summary>
    public int? SectorDistanceToBoss { get; set; }

    /// <summary>Generation's scratch distance to the starting sector; never saved.</summary>
    public int? SectorDistanceToStart { get; set; }

    public int FieldCount => fields.Count;

    /// <summary>The adjacent sectors, in the order they were linked; a dangling identifier throws.</summary>
    public IEnumerable<Sector> Neighbours => neighbourIDs.Select(Island.GetSector);

    /// <summary>Makes the field a member of this sector (no duplicate check).</summary>
    public void AddField(GridField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        field.SectorID = ID;
        fields.Add(field);
    }

    /// <summary>Links one way to <paramref name="sector"/>; the caller links the other way.</summary>
    public void AddNeighbour(Sector sector)
    {
        ArgumentNullException.ThrowIfNull(sector);
        if (!neighbourIDs.Contains(sector.ID))
        {
            neighbourIDs.Add(sector.ID);
        }
    }

    public void Lock()
    {
        IsConquered = false;
        IsRevealed = false;
        foreach (var field in fields)
        {
            field.IsUnlocked = false;
            field.IsRevealed = false;
        }

        Island.SectorsChanged();
    }

    public void Reveal()
    {
        IsRevealed = true;
        foreach (var field in fields)
        {
            field.IsRevealed = true;
        }

        Island.SectorsChanged();
    }

    /// <summary>Unlocks every field (waking their listeners), then reveals this sector and its neighbours.</summary>
    public void Conquer()
    {
        IsConquered = true;
        foreach (var field in fields)
        {
            field.Unlock();
        }

        Reveal();
        foreach (var neighbour in Neighbours)
        {
            neighbour.Reveal();
        }
    }

    // Record layout (one element of the island's "Sectors" list); every key is required:
    //   "ID": int
    //   "IsConquered": bool
    //   "IsRevealed": bool
    //   "Center": {"x", "y"}
    //   "Fields": [{"x", "y"}, ...]   in membership order
    //   "NeighbourIDs": [int, ...]
    // The coordinates resolve through the island's grid, which loads first; the fields keep the
    // sector, lock and fog state of their own records.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("ID", ID);
        writer.WriteBoolean("IsConquered", IsConquered);
        writer.WriteBoolean("IsRevealed", IsRevealed);
        writer.WriteVector2Int("Center", Center?.Coordinate ?? default);
        writer.WritePropertyName("Fields");
        writer.WriteStartArray();
        foreach (var field in fields)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", field.Coordinate.x);
            writer.WriteNumber("y", field.Coordinate.y);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteArray("NeighbourIDs", neighbourIDs);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var id = json.AsValue<int>("ID");
        var conquered = json.AsValue<bool>("IsConquered");
        var revealed = json.AsValue<bool>("IsRevealed");
        var center = ResolveField(json["Center"], "Center");
        if (json["Fields"] is not JsonArray stored)
        {
            throw new SaveFileException("Fields must be a list of coordinates", location: json.GetPath() + ".Fields");
        }

        var members = new List<GridField>(stored.Count);
        foreach (var element in stored)
        {
            members.Add(ResolveField(element, "Fields"));
        }

        var neighbours = json.DeserializeArray<int>("NeighbourIDs");
        Restore(id, conquered, revealed, center, members, neighbours);
    }

    /// <summary>
    /// The same record read straight from the parsed text; false, with nothing changed, for a
    /// record <see cref="LoadFromJson"/> would have a word about.
    /// </summary>
    internal bool TryLoadFrom(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object
            || !json.TryInt("ID"u8, out var id)
            || !json.TryBool("IsConquered"u8, out var conquered)
            || !json.TryBool("IsRevealed"u8, out var revealed)
            || !json.TryCoordinate("Center"u8, out var at)
            || !Island.TryGetField(at, out var center)
            || !json.TryGetProperty("Fields"u8, out var stored) || stored.ValueKind != JsonValueKind.Array
            || !json.TryGetProperty("NeighbourIDs"u8, out var linked) || linked.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var members = new List<GridField>(stored.GetArrayLength());
        foreach (var element in stored.EnumerateArray())
        {
            if (!TryCoordinate(element, out var coordinate) || !Island.TryGetField(coordinate, out var field))
            {
                return false;
            }

            members.Add(field);
        }

        var neighbours = new int[linked.GetArrayLength()];
        var i = 0;
        foreach (var element in linked.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out neighbours[i++]))
            {
                return false;
            }
        }

        Restore(id, conquered, revealed, center, members, neighbours);
        return true;
    }

    private static bool TryCoordinate(JsonElement json, out GridCoordinate coordinate)
    {
        coordinate = default;
        if (json.ValueKind != JsonValueKind.Object || !json.TryInt("x"u8, out var x) || !json.TryInt("y"u8, out var y))
        {
            return false;
        }

        coordinate = new GridCoordinate(x, y);
        return true;
    }

    private void Restore(int id, bool conquered, bool revealed, GridField center, List<GridField> members, int[] neighbours)
    {
        ID = id;
        IsConquered = conquered;
        IsRevealed = revealed;
        Center = center;
        fields.Clear();
        fields.AddRange(members);
        neighbourIDs.Clear();
        foreach (var neighbour in neighbours)
        {
            if (!neighbourIDs.Contains(neighbour))
            {
                neighbourIDs.Add(neighbour);
            }
        }
    }

    private GridField ResolveField(JsonNode? node, string key)
    {
        var coordinate = node.AsVector2Int();
        return Island.TryGetField(coordinate, out var field)
            ? field
            : throw new SaveFileException("sector " + key + " names " + coordinate + ", which the island has no field at", location: node?.GetPath());
    }
}
