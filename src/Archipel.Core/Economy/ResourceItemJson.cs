using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Persistence;

namespace Archipel.Economy;

/// <summary>
/// The save record of a <see cref="ResourceItem"/>: <c>{ "Resource": int, "Amount": int }</c>.
/// Reading is lenient: a missing key warns and reads as None or 0.
/// </summary>
public static class ResourceItemJson
{
    /// <summary>Writes the item's keys into an already opened object.</summary>
    public static void WriteAsJson(this ResourceItem item, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteEnum("Resource", item.Resource);
        writer.WriteNumber("Amount", item.Amount);
    }

    /// <summary>Reads an item record; a resource number the game does not know fails the load.</summary>
    public static ResourceItem LoadResourceItem(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var resource = json.AsValueCast("Resource", EnumResource.None);
        if (!Enum.IsDefined(resource))
        {
            throw new SaveFileException(
                "unknown resource " + ((int)resource).ToString(CultureInfo.InvariantCulture),
                location: json.GetPath());
        }

        return new ResourceItem(resource, json.AsValue("Amount", 0));
    }

    /// <summary>Writes the items as an array of item records, in order.</summary>
    public static void WriteResourceItemList(this Utf8JsonWriter writer, string key, IEnumerable<ResourceItem> items)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(items);
        writer.WritePropertyName(key);
        writer.WriteStartArray();
        foreach (var item in items)
        {
            writer.WriteStartObject();
            item.WriteAsJson(writer);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>Reads an array of item records; a missing array or an element that is not an object fails.</summary>
    public static List<ResourceItem> DeserializeResourceItemList(this JsonObject json, string key)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!json.TryGetPropertyValue(key, out var node) || node is not JsonArray array)
        {
            throw new SaveFileException("missing array " + key, location: json.GetPath());
        }

        var items = new List<ResourceItem>(array.Count);
        foreach (var element in array)
        {
            items.Add(LoadResourceItem(element as JsonObject
                ?? throw new SaveFileException("an element of " + key + " is not an object", location: array.GetPath())));
        }

        return items;
    }
}
